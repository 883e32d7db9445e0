using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// Shows the logo splash form with itself as user data; the form calls <see cref="EnterNext"/> when its
/// entrance animation has ended and it has closed. A splash form that cannot open is skipped with a
/// warning, so the start-up goes on to the health notice.
/// </summary>
public sealed class ProcedureSplash : ProcedureBase, IFormFlow<SplashForm>
{
    private readonly EventHandler<EventRecord> m_OnOpenFormFailure;
    private ProcedureOwner? m_ProcedureOwner;

    public ProcedureSplash() => m_OnOpenFormFailure = OnOpenFormFailure;

    public override bool UseNativeDialog => true;

    /// <summary>Moves on to the health notice; called by <see cref="SplashForm"/> once, when it is done.</summary>
    public void EnterNext()
    {
        var owner = m_ProcedureOwner;
        if (owner == null) return;
        ChangeState<ProcedureHealth>(owner);
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        GameEntry.Event?.Subscribe(OpenFormFailed.EventId, m_OnOpenFormFailure);
        var ui = GameEntry.UI;
        if (ui?.OpenUIForm(UIFormId.SplashForm, this) == null) SkipSplash(ui == null ? "没有界面组件" : "闪屏界面无法打开");
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(OpenFormFailed.EventId, m_OnOpenFormFailure);
        m_ProcedureOwner = null;
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnOpenFormFailure(object? sender, EventRecord e)
    {
        if (e is not OpenFormFailed ne || ne.UserData != this) return;
        SkipSplash($"闪屏界面【{ne.AssetName}】加载失败：{ne.ErrorMessage}");
    }

    private void SkipSplash(string reason)
    {
        Log.Warning(LogChannel.App, $"闪屏：{reason}；跳过闪屏");
        EnterNext();
    }
}
