using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// Makes sure the user has agreed to the privacy policy, asking once per installation: with the consent
/// stored it goes on at once; otherwise a mini-game host shows the in-game privacy form, and the native
/// app asks the native layer for its consent page, whose agreement arrives as a <see cref="PrivacyEventArgs"/>.
/// It never goes on without agreement. When the native page cannot be asked for (no native layer), the
/// in-game form asks instead; when that cannot open either, the launch error screen stays.
/// </summary>
public sealed class ProcedurePrivacy : ProcedureBase, IFormFlow<PrivacyForm>
{
    private readonly EventHandler<EventRecord> m_OnPrivacy;
    private readonly EventHandler<EventRecord> m_OnOpenFormFailure;
    private ProcedureOwner? m_ProcedureOwner;

    public ProcedurePrivacy()
    {
        m_OnPrivacy = OnPrivacy;
        m_OnOpenFormFailure = OnOpenFormFailure;
    }

    public override bool UseNativeDialog => true;

    /// <summary>Moves on once the user has agreed: to the login, or to the splash ad when the native layer starts its ad SDK first.</summary>
    public void EnterNext()
    {
        var owner = m_ProcedureOwner;
        if (owner == null) return;
        var ad = GameEntry.Ad;
        if (ad == null || ad.IsMiniGame) ChangeState<ProcedureLogin>(owner);
        else if (ad.InitAdSdkAtFirst()) ChangeState<ProcedureSplashAd>(owner);
        else ChangeState<ProcedureLogin>(owner);
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        var events = GameEntry.Event;
        if (events == null)
        {
            Log.Error(LogChannel.App, "隐私：没有事件组件，原生层的同意结果收不到");
        }
        else
        {
            events.Subscribe(PrivacyEventArgs.EventId, m_OnPrivacy);
            events.Subscribe(OpenFormFailed.EventId, m_OnOpenFormFailure);
        }

        if (GameEntry.Setting?.GetBool(Constant.Setting.PrivacyAgree, false) == true)
        {
            EnterNext();
            return;
        }
        var ad = GameEntry.Ad;
        if (ad == null)
        {
            Log.Warning(LogChannel.App, "隐私：没有广告组件，无法使用原生隐私页，改用游戏内隐私界面");
            OpenPrivacyForm();
        }
        else if (ad.IsMiniGame || events == null)
        {
            OpenPrivacyForm();
        }
        else if (!ad.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, true))
        {
            Log.Warning(LogChannel.App, "隐私：原生隐私页无法打开，改用游戏内隐私界面");
            OpenPrivacyForm();
        }
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event;
        if (events != null)
        {
            events.Unsubscribe(PrivacyEventArgs.EventId, m_OnPrivacy);
            events.Unsubscribe(OpenFormFailed.EventId, m_OnOpenFormFailure);
        }
        m_ProcedureOwner = null;
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void OpenPrivacyForm()
    {
        var ui = GameEntry.UI;
        if (ui?.OpenUIForm(UIFormId.PrivacyForm, this) == null) ReportNoConsentPage(ui == null ? "没有界面组件" : "隐私界面无法打开");
    }

    private void OnPrivacy(object? sender, EventRecord e)
    {
        if (e is not PrivacyEventArgs ne || m_ProcedureOwner == null) return;
        if (!ne.IsAgree) return;
        GameEntry.Setting?.SetBool(Constant.Setting.PrivacyAgree, true);
        EnterNext();
    }

    private void OnOpenFormFailure(object? sender, EventRecord e)
    {
        if (e is not OpenFormFailed ne || ne.UserData != this) return;
        ReportNoConsentPage($"隐私界面【{ne.AssetName}】加载失败：{ne.ErrorMessage}");
    }

    // Consent cannot be skipped, so without a page to ask on the start-up stops here, on the error screen
    // (built in code: it shows when the forms themselves are what is broken).
    private void ReportNoConsentPage(string reason)
    {
        Log.Error(LogChannel.App, $"隐私：{reason}；无法征得用户同意，启动停在隐私步骤，显示启动错误画面");
        if (Engine.Find(LaunchErrorScreen.ObjectName) == null) LaunchErrorScreen.Show(Engine, LaunchFailure.ConsentPage);
    }
}
