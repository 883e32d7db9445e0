/*
 * Drives the start-up to its privacy and login steps and checks what lets it move on. The tests
 * script the host's answers, advance game time until a procedure, form or error screen is reached,
 * then compare the recorded procedures, log lines and stored settings. The last test also hands
 * the ad component a mini-game platform, which has to be in place before the start-up runs on to
 * the privacy step.
 */
using Cobble.Logging;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>The start-up's waits on the native host: the consent (which has no time limit) and the login (which has one).</summary>
[Collection(ShellCollection.Name)]
public sealed class ConsentAndLoginTests
{
    [Fact]
    public void The_privacy_step_waits_for_agreement_however_long_ignores_a_refusal_and_stores_the_agreement()
    {
        using var host = new ChainHost();
        host.Bridge.AgreesAtOnce = false;
        host.LoadLauncher();
        host.RunUntil<ProcedurePrivacy>();

        host.RunFor(60f);
        // Fired as an event because the bridge's AgreeToPrivacy can only send an agreement.
        GameEntry.Event!.Fire(this, PrivacyEventArgs.Create(false));
        host.RunFor(1f);
        Assert.IsType<ProcedurePrivacy>(host.Current);
        // The key must be absent, not merely false: a refusal leaves nothing in the settings.
        Assert.False(GameEntry.Setting!.HasSetting(Constant.Setting.PrivacyAgree));

        host.Bridge.AgreeToPrivacy();
        host.RunUntil(() => host.Procedures.Entered.Contains("ProcedureLogin"), 1f);
        Assert.True(GameEntry.Setting.GetBool(Constant.Setting.PrivacyAgree));
        // One call in all, so the refusal did not make the step open the page again.
        Assert.Equal(1, host.Bridge.CallCount(Constant.AdMethodName.PrivacyPolicy));
    }

    [Fact]
    public void Without_a_native_consent_page_the_in_game_privacy_form_asks_and_its_agree_button_moves_on()
    {
        using var host = new ChainHost();
        host.Bridge.HasPrivacyPage = false;
        host.LoadLauncher();

        PrivacyForm? form = null;
        // Waits for the form's ProcedurePrivacy and not just for the form, as the button is
        // pressed right after; the null checks cover the frames before the UI service and the form
        // exist.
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
        // Without the form table the in-game form cannot open either, so with the native page gone
        // too no way of asking is left.
        assets.Remove("GameMain/DataTables/UIForm.txt");
        using var host = new ChainHost(assetsRoot: assets.Root);
        host.Bridge.HasPrivacyPage = false;
        host.LoadLauncher();

        host.RunUntil(() => host.Engine.Find(LaunchErrorScreen.ObjectName) != null);
        host.RunFor(5f);

        Assert.IsType<ProcedurePrivacy>(host.Current);
        Assert.True(host.Procedures.Has(LogLevel.Error, "无法征得用户同意"));
        Assert.False(GameEntry.Setting!.HasSetting(Constant.Setting.PrivacyAgree));
    }

    [Theory]
    // What the host sends back for the login (null: nothing), and whether the login step then times out.
    [InlineData("True", false)]
    [InlineData("False", false)]
    [InlineData(null, true)]
    public void The_login_goes_on_whatever_its_result_and_after_its_time_limit_when_the_host_never_answers(string? answer, bool timesOut)
    {
        using var host = new ChainHost();
        host.Bridge.LoginAnswer = answer;
        host.LoadLauncher();

        host.RunUntil<ProcedureSplash>();

        // With the bridge's default answers no ad step comes between login and splash, so this
        // difference is the login's length alone.
        var waited = host.Procedures.EnteredAt("ProcedureSplash") - host.Procedures.EnteredAt("ProcedureLogin");
        // Game time advances in frames, so the step may end slightly after the limit but not
        // before it.
        if (timesOut) Assert.InRange(waited, ProcedureLogin.LoginTimeoutSeconds, ProcedureLogin.LoginTimeoutSeconds + 0.1);
        else Assert.True(waited < 0.1, $"the login took {waited} s");
        // "False" is an answer too: only the silent host may cause this warning.
        Assert.Equal(timesOut, host.Procedures.Has(LogLevel.Warning, "没有收到登录结果"));
    }

    [Fact]
    public void A_mini_game_host_asks_consent_in_game_logs_in_starts_its_analytics_once_and_skips_the_splash_ad()
    {
        using var host = new ChainHost();
        host.LoadLauncher();
        var platform = new FakeMiniGamePlatform(host.Engine);
        var ad = host.RootComponent<AdComponent>();
        // The ad component keeps a platform it is given only for this type.
        ad.CurrentGamePlatformType = GamePlatform.IOS;
        ad.SupplyPlatform(platform);

        PrivacyForm? form = null;
        host.RunUntil(() => (form = GameEntry.UI?.GetUIForm(UIFormId.PrivacyForm) as PrivacyForm)?.ProcedurePrivacy != null);
        form!.OnBtnAgreeClick();
        host.RunUntil<ProcedureMenu>();

        // Comparing the whole list makes a ProcedureSplashAd after the login fail the test.
        Assert.Equal(
            ["ProcedureLaunch", "ProcedureInitResources", "ProcedurePreloadLaunchRes", "ProcedurePrivacy", "ProcedureLogin",
             "ProcedureSplash", "ProcedureHealth", "ProcedurePreload", "ProcedureChangeScene", "ProcedureMenu"],
            host.Procedures.Entered);
        Assert.Equal(0, platform.PrivacyPageCalls);
        Assert.Equal(1, platform.InitUmaSdkCalls);
        Assert.Equal(nameof(ProcedureLogin), platform.ProcedureAtInitUma);
    }
}
