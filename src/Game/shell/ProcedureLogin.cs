using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// Logs the user in through the native layer (native app) or starts the remote switch (mini-game host) and
/// waits for the <see cref="LoginCompleteEventArgs"/>; success and failure go on alike. The wait ends by that
/// event only, never by a clock: every ending of the switch fires it, and a native login call that fails
/// counts as a failed login at once. A wait longer than <see cref="LoginWaitWarningSeconds"/> writes one
/// warning naming what is awaited. Then the splash ad follows when the native app has advertising on and did
/// not show it before the login; otherwise the logo splash.
/// </summary>
public sealed class ProcedureLogin : ProcedureBase
{
    /// <summary>
    /// Real seconds of waiting after which one warning says what the login still waits for: longer than the
    /// switch's configuration and region requests may take together (each has the web request queue's limit).
    /// </summary>
    public const float LoginWaitWarningSeconds = 90f;

    private readonly EventHandler<EventRecord> m_OnInitSwitchComplete;
    private ProcedureOwner? m_ProcedureOwner;
    private double m_LoginStartedAt;
    private bool m_WarnedLongWait;

    public ProcedureLogin() => m_OnInitSwitchComplete = OnInitSwitchComplete;

    public override bool UseNativeDialog => false;

    /// <summary>Moves on to the splash ad (native app, ad SDK not first, advertising on) or to the logo splash.</summary>
    public void EnterNext()
    {
        var owner = m_ProcedureOwner;
        if (owner == null) return;
        var ad = GameEntry.Ad;
        if (ad == null || ad.IsMiniGame || ad.InitAdSdkAtFirst()) ChangeState<ProcedureSplash>(owner);
        else if (ad.SwitchEnable) ChangeState<ProcedureSplashAd>(owner);
        else ChangeState<ProcedureSplash>(owner);
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        m_LoginStartedAt = Engine.Time.UnscaledTime;
        m_WarnedLongWait = false;
        var events = GameEntry.Event;
        if (events == null)
        {
            Log.Error(LogChannel.App, "登录：没有事件组件，登录结果收不到，直接继续");
            EnterNext();
            return;
        }
        events.Subscribe(LoginCompleteEventArgs.EventId, m_OnInitSwitchComplete);

        var ad = GameEntry.Ad;
        if (ad == null)
        {
            Log.Warning(LogChannel.App, "登录：没有广告组件，跳过登录");
            EnterNext();
        }
        else if (!ad.IsMiniGame)
        {
            ad.Login(null);
        }
        else
        {
            StartSwitch();
        }
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (m_WarnedLongWait || Engine.Time.UnscaledTime - m_LoginStartedAt < LoginWaitWarningSeconds) return;
        m_WarnedLongWait = true;
        Log.Warning(LogChannel.App, $"登录：已等待 {LoginWaitWarningSeconds:0} 秒，仍在等待{Awaited()}");
    }

    // What the login waits for, as the warning names it.
    private static string Awaited()
    {
        var ad = GameEntry.Ad;
        if (ad is not { IsMiniGame: true }) return "原生层的登录回调 OnLogin（LoginCompleteEventArgs）";
        var step = (GameEntry.Switch?.Helper as DefaultSwitchHelper)?.Step;
        return step == null
            ? "远程开关或平台的登录结果（LoginCompleteEventArgs）"
            : $"远程开关的请求（步骤 {step}）或平台的登录结果（LoginCompleteEventArgs）";
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(LoginCompleteEventArgs.EventId, m_OnInitSwitchComplete);
        m_ProcedureOwner = null;
        base.OnLeave(procedureOwner, isShutdown);
    }

    // The remote switch fetches its configuration and the region, then logs in through the ad component;
    // every ending of it comes back as a LoginCompleteEventArgs. Without a switch or a mini-game record the
    // login cannot start and counts as failed.
    private void StartSwitch()
    {
        var miniGameInfo = GameEntry.BuiltinData?.MiniGameInfo;
        var remoteSwitch = GameEntry.Switch;
        if (miniGameInfo == null || remoteSwitch == null)
        {
            Log.Warning(LogChannel.App, miniGameInfo == null ? "登录：构建数据没有 MiniGameInfo，远程开关无法启动" : "登录：没有开关组件，远程开关无法启动");
            OnLoginComplete();
            return;
        }
        remoteSwitch.Init(miniGameInfo);
    }

    private void OnInitSwitchComplete(object? sender, EventRecord e)
    {
        // Success or not, the start-up goes on.
        if (e is not LoginCompleteEventArgs || m_ProcedureOwner == null) return;
        OnLoginComplete();
    }

    private void OnLoginComplete()
    {
        var ad = GameEntry.Ad;
        if (ad is { IsMiniGame: true } && ad.CurrentGamePlatform is MiniGamePlatformBase miniGame) miniGame.InitUmaSDK();
        EnterNext();
    }
}
