/*
 * Drives the whole start-up against a scripted native host and checks how the privacy, login and
 * splash-ad procedures wait for their answers. A test sets the bridge's switches first, then loads
 * the Launcher, then steps frames until a procedure or form is reached. Late answers are sent
 * through the same SendMessage route that the native callbacks use, or by the bridge itself.
 * GameEntry's components are static and come up with the launched scene, so they are read after
 * frames have run.
 */
using Cobble.Logging;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>The start-up's waits on the native host: the consent, the login and the splash ad, none with a time limit of its own.</summary>
[Collection(ShellCollection.Name)]
public sealed class ConsentAndLoginTests
{
    /// <summary>
    /// Takes the step through silence, a refusal and finally the agreement, in that order, within
    /// one run, so the same wait has to survive the first two.
    /// </summary>
    [Fact]
    public void The_privacy_step_waits_for_agreement_however_long_ignores_a_refusal_and_stores_the_agreement()
    {
        using var host = new ChainHost();
        host.Bridge.AgreesAtOnce = false;
        host.LoadLauncher();
        host.RunUntil<ProcedurePrivacy>();

        host.RunFor(60f);
        GameEntry.Event!.Fire(this, PrivacyEventArgs.Create(false));
        host.RunFor(1f);
        Assert.IsType<ProcedurePrivacy>(host.Current);
        // Asks whether the key exists, not whether it is false: a refusal must leave nothing
        // stored.
        Assert.False(GameEntry.Setting!.HasSetting(Constant.Setting.PrivacyAgree));

        host.Bridge.AgreeToPrivacy();
        // Looks in the history of entered procedures because the login can be over quickly, and a
        // check of the current procedure between frames could miss it.
        host.RunUntil(() => host.Procedures.Entered.Contains("ProcedureLogin"), 1f);
        Assert.True(GameEntry.Setting.GetBool(Constant.Setting.PrivacyAgree));
        // One call over the whole run shows that neither the long wait nor the refusal opened the
        // page again.
        Assert.Equal(1, host.Bridge.CallCount(Constant.AdMethodName.PrivacyPolicy));
    }

    [Fact]
    public void Without_a_native_consent_page_the_in_game_privacy_form_asks_and_its_agree_button_moves_on()
    {
        using var host = new ChainHost();
        host.Bridge.HasPrivacyPage = false;
        host.LoadLauncher();

        PrivacyForm? form = null;
        // Waits for the form's procedure as well as the form, since the agree button is pressed
        // right after. The null-conditional steps let the condition run in frames where the UI or
        // the form does not exist yet; the assignment keeps the form for the click.
        host.RunUntil(() => (form = GameEntry.UI?.GetUIForm(UIFormId.PrivacyForm) as PrivacyForm)?.ProcedurePrivacy != null);
        Assert.True(host.Procedures.Has(LogLevel.Warning, "原生隐私页无法打开"));
        Assert.IsType<ProcedurePrivacy>(host.Current);

        form!.OnBtnAgreeClick();
        host.RunUntil<ProcedureMenu>();
        Assert.True(GameEntry.Setting!.GetBool(Constant.Setting.PrivacyAgree));
    }

    [Fact]
    public void Without_any_page_to_ask_on_the_start_up_stops_at_the_privacy_step_on_the_error_screen()
    {
        using var assets = new AssetsCopy();
        // Without the form table the in-game privacy form cannot stand in for the native page,
        // which is switched off below.
        assets.Remove("GameMain/DataTables/UIForm.txt");
        using var host = new ChainHost(assetsRoot: assets.Root);
        host.Bridge.HasPrivacyPage = false;
        host.LoadLauncher();

        host.RunUntil(() => host.Engine.Find(LaunchErrorScreen.ObjectName) != null);
        // Five more seconds show that the start-up stays at this step once the error screen is up.
        host.RunFor(5f);

        Assert.IsType<ProcedurePrivacy>(host.Current);
        Assert.True(host.Procedures.Has(LogLevel.Error, "无法征得用户同意"));
        Assert.False(GameEntry.Setting!.HasSetting(Constant.Setting.PrivacyAgree));
    }

    /// <summary>
    /// The limit of 0.1 s is about six frames of 1/60 s, measured between the recorded entries of
    /// the login and the splash, so the time taken by earlier steps plays no part.
    /// </summary>
    [Theory]
    // What the host sends back for the login (null: nothing), and whether it has a login at all.
    [InlineData("True", true)]
    [InlineData("False", true)]
    [InlineData(null, false)] // the call fails: a failed login at once
    public void The_login_goes_on_at_once_whatever_its_result_and_when_the_call_fails(string? answer, bool hasLogin)
    {
        using var host = new ChainHost();
        host.Bridge.LoginAnswer = answer;
        host.Bridge.HasLogin = hasLogin;
        host.LoadLauncher();

        host.RunUntil<ProcedureSplash>();

        var waited = host.Procedures.EnteredAt("ProcedureSplash") - host.Procedures.EnteredAt("ProcedureLogin");
        Assert.True(waited < 0.1, $"the login took {waited} s");
    }

    [Fact]
    public void A_login_that_is_never_answered_is_waited_for_without_a_time_limit_and_named_in_one_warning()
    {
        using var host = new ChainHost();
        // Here the host has a login but sends nothing back, unlike the null row of the theory
        // above, where the call itself fails.
        host.Bridge.LoginAnswer = null;
        host.LoadLauncher();
        host.RunUntil<ProcedureLogin>();

        // Wait steps in quarter seconds and may overshoot by up to one step, so stopping a full
        // second early still ends before the warning is due.
        host.Wait(ProcedureLogin.LoginWaitWarningSeconds - 1);
        Assert.IsType<ProcedureLogin>(host.Current);
        Assert.False(host.Procedures.Has(LogLevel.Warning, "仍在等待"));

        // Brings the wait to about 29 s past the warning time, enough to show that the warning
        // does not end the wait.
        host.Wait(30);
        Assert.IsType<ProcedureLogin>(host.Current);
        Assert.True(host.Procedures.Has(LogLevel.Warning, "仍在等待原生层的登录回调 OnLogin"));

        // The answer, however late, moves it on.
        host.Engine.Host.SendMessage(TesselGlobal.RootObjectName, nameof(AppMsgReceiver.OnLogin), "True");
        host.RunUntil<ProcedureSplash>(1f);
    }

    [Fact]
    public void A_splash_ad_that_never_ends_is_waited_for_and_named_in_a_warning_after_30_seconds()
    {
        using var host = new ChainHost();
        host.Bridge.AppType = 1; // advertising on: the splash ad follows the login
        host.Bridge.EndsSplashAd = false;
        host.LoadLauncher();
        host.RunUntil<ProcedureSplashAd>();

        // The wait starts in the frame where the procedure was first seen, so this ends about a
        // second before the warning, and the two seconds below carry it about a second past.
        host.Wait(ProcedureSplashAd.SplashAdWaitWarningSeconds - 1);
        Assert.False(host.Procedures.Has(LogLevel.Warning, "OnSplashAdFinish"));
        host.Wait(2);
        Assert.IsType<ProcedureSplashAd>(host.Current);
        Assert.True(host.Procedures.Has(LogLevel.Warning, "仍在等待原生层的开屏广告结束回调 OnSplashAdFinish"));

        host.Engine.Host.SendMessage(TesselGlobal.RootObjectName, nameof(AppMsgReceiver.OnSplashAdFinish), "True");
        host.RunUntil<ProcedureSplash>(1f);
    }

    [Fact]
    public void A_mini_game_host_asks_consent_in_game_logs_in_starts_its_analytics_once_and_skips_the_splash_ad()
    {
        using var host = new ChainHost();
        host.LoadLauncher();
        var platform = new FakeMiniGamePlatform(host.Engine);
        // The component exists as soon as the scene is loaded, but nothing has run yet, so the
        // platform is in place before the start-up's first frame.
        var ad = host.RootComponent<AdComponent>();
        // The ad component keeps a platform it is given only for this type.
        ad.CurrentGamePlatformType = GamePlatform.IOS;
        ad.SupplyPlatform(platform);

        PrivacyForm? form = null;
        host.RunUntil(() => (form = GameEntry.UI?.GetUIForm(UIFormId.PrivacyForm) as PrivacyForm)?.ProcedurePrivacy != null);
        form!.OnBtnAgreeClick();
        host.RunUntil<ProcedureMenu>();

        // The exact list proves the skip: ProcedureSplash follows ProcedureLogin directly, with no
        // ProcedureSplashAd between them.
        Assert.Equal(
            ["ProcedureLaunch", "ProcedureInitResources", "ProcedurePreloadLaunchRes", "ProcedurePrivacy", "ProcedureLogin",
             "ProcedureSplash", "ProcedureHealth", "ProcedurePreload", "ProcedureChangeScene", "ProcedureMenu"],
            host.Procedures.Entered);
        Assert.Equal(0, platform.PrivacyPageCalls);
        Assert.Equal(1, platform.InitUmaSdkCalls);
        // Names the procedure that was current when the analytics started, which places the start
        // after the consent step and not merely somewhere in the run.
        Assert.Equal(nameof(ProcedureLogin), platform.ProcedureAtInitUma);
    }
}
