using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// Asks the platform for its splash ad and waits for the report that it has finished; then the login
/// follows when the ad came first (ad SDK initialised first), otherwise the logo splash. When the ad
/// cannot even be asked for (no ad component, or the native call failed) no report will come, so it
/// goes on at once. Otherwise it relies on the native layer for the end and sets no time limit; a wait longer
/// than <see cref="SplashAdWaitWarningSeconds"/> writes one warning naming the report it waits for.
/// </summary>
public sealed class ProcedureSplashAd : ProcedureBase
{
    /// <summary>Real seconds of waiting for the splash ad's end after which one warning is written.</summary>
    public const float SplashAdWaitWarningSeconds = 30f;

    private readonly EventHandler<EventRecord> m_OnShowSplashAdFinished;
    private ProcedureOwner? m_ProcedureOwner;
    private double m_AskedAt;
    private bool m_WarnedLongWait;

    public ProcedureSplashAd() => m_OnShowSplashAdFinished = OnShowSplashAdFinished;

    public override bool UseNativeDialog => false;

    /// <summary>Moves on to the login (the ad came first) or to the logo splash.</summary>
    public void EnterNext()
    {
        var owner = m_ProcedureOwner;
        if (owner == null) return;
        if (GameEntry.Ad?.InitAdSdkAtFirst() == true) ChangeState<ProcedureLogin>(owner);
        else ChangeState<ProcedureSplash>(owner);
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        m_AskedAt = Engine.Time.UnscaledTime;
        m_WarnedLongWait = false;
        var events = GameEntry.Event;
        var ad = GameEntry.Ad;
        if (events == null || ad == null)
        {
            Log.Warning(LogChannel.App, events == null ? "开屏广告：没有事件组件，跳过开屏广告" : "开屏广告：没有广告组件，跳过开屏广告");
            EnterNext();
            return;
        }
        events.Subscribe(ShowSplashAdFinishedEventArgs.EventId, m_OnShowSplashAdFinished);
        if (!ad.ShowSplashAd())
        {
            Log.Warning(LogChannel.App, "开屏广告：请求失败，不会有结束通知，跳过开屏广告");
            EnterNext();
        }
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (m_WarnedLongWait || Engine.Time.UnscaledTime - m_AskedAt < SplashAdWaitWarningSeconds) return;
        m_WarnedLongWait = true;
        Log.Warning(LogChannel.App, $"开屏广告：已等待 {SplashAdWaitWarningSeconds:0} 秒，仍在等待原生层的开屏广告结束回调 OnSplashAdFinish（ShowSplashAdFinishedEventArgs，IsFinished 为 True）");
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(ShowSplashAdFinishedEventArgs.EventId, m_OnShowSplashAdFinished);
        m_ProcedureOwner = null;
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OnShowSplashAdFinished(object? sender, EventRecord e)
    {
        if (e is not ShowSplashAdFinishedEventArgs ne || m_ProcedureOwner == null) return;
        if (!ne.IsFinished) return;
        EnterNext();
    }
}
