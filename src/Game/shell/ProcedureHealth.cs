using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// Shows the health-gaming notice with itself as user data; the notice calls <see cref="EnterNext"/> after
/// the build's health time (game seconds). When the notice cannot open, the procedure keeps the same time
/// itself and then goes on, with a warning, so the start-up neither stops nor shortens the notice's time.
/// </summary>
public sealed class ProcedureHealth : ProcedureBase, IFormFlow<HealthForm>
{
    /// <summary>Seconds kept when the build record gives no positive, finite health time.</summary>
    public const float FallbackHealthTime = 3f;

    private readonly EventHandler<EventRecord> m_OnOpenFormFailure;
    private ProcedureOwner? m_ProcedureOwner;

    // Game seconds left when the procedure times the notice itself; negative while the form does.
    private float m_FallbackRemaining = -1f;

    public ProcedureHealth() => m_OnOpenFormFailure = OnOpenFormFailure;

    public override bool UseNativeDialog => false;

    /// <summary>Moves on to the preload; called by <see cref="HealthForm"/> once its time is up.</summary>
    public void EnterNext()
    {
        var owner = m_ProcedureOwner;
        if (owner == null) return;
        ChangeState<ProcedurePreload>(owner);
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        m_ProcedureOwner = procedureOwner;
        m_FallbackRemaining = -1f;
        base.OnEnter(procedureOwner);
        GameEntry.Event?.Subscribe(OpenFormFailed.EventId, m_OnOpenFormFailure);
        var ui = GameEntry.UI;
        if (ui?.OpenUIForm(UIFormId.HealthForm, this) == null) TimeWithoutForm(ui == null ? "没有界面组件" : "健康忠告界面无法打开");
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (m_FallbackRemaining < 0f) return;
        m_FallbackRemaining -= elapsed;
        if (m_FallbackRemaining <= 0f) EnterNext();
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(OpenFormFailed.EventId, m_OnOpenFormFailure);
        m_ProcedureOwner = null;
        m_FallbackRemaining = -1f;
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnOpenFormFailure(object? sender, EventRecord e)
    {
        if (e is not OpenFormFailed ne || ne.UserData != this) return;
        TimeWithoutForm($"健康忠告界面【{ne.AssetName}】加载失败：{ne.ErrorMessage}");
    }

    private void TimeWithoutForm(string reason)
    {
        var healthTime = GameEntry.BuiltinData?.BuildInfo?.HealthTime ?? 0f;
        if (!(healthTime > 0f) || !float.IsFinite(healthTime)) healthTime = FallbackHealthTime;
        Log.Warning(LogChannel.App, $"健康忠告：{reason}；{healthTime} 秒后继续");
        m_FallbackRemaining = healthTime;
    }
}
