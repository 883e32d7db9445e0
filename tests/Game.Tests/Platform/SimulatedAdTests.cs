/*
 * Checks the simulated-ad dialogs that NativePlatformBase opens, and separately the answers of the
 * vivo mini-game platform. Started builds a headless host from a build-info text and hands back a
 * platform whose dialogs are recorded instead of drawn. A test then asks for an ad, presses a
 * button by invoking the dialog's delegate, and steps frames so that fired events reach
 * Dispatched. Both lists keep their order, so a test can tell which dialog led to which event.
 */
namespace TesselGame.Tests.Platform;

public sealed class SimulatedAdTests
{
    private const string SimAdOn = """{ "SimAd": true }""";

    [Fact]
    public void With_SimAd_off_the_rewarded_dialog_shows_and_credits_nothing_yet_answers_true()
    {
        using var t = Started("{}", out var platform, out var dialogs);

        Assert.True(platform.Reward("gem10", "Video", "Watch"));
        Assert.True(platform.Plain("Banner", null));
        // Events are dispatched while frames run, so without these steps an empty list could just
        // mean a reward still waiting in the queue.
        t.Frames(2);

        Assert.Empty(dialogs.Opened);
        Assert.Empty(t.Dispatched);
    }

    [Fact]
    public void The_ad_text_names_the_message_or_else_the_title()
    {
        using var t = Started(SimAdOn, out var platform, out var dialogs);

        // With a null message the title goes between the brackets, giving 【Banner】; the second
        // call's message replaces it there, while the dialog's Title stays Banner.
        platform.Plain("Banner", null);
        platform.Plain("Banner", "Bottom strip");

        Assert.Equal(["这是一个【Banner】(模拟广告) 。", "这是一个【Bottom strip】(模拟广告) 。"], dialogs.Opened.Select(d => d.Message));
        Assert.All(dialogs.Opened, d => Assert.Equal((1, "Banner", "关闭"), (d.Mode, d.Title, d.ConfirmText)));
    }

    [Fact]
    public void Claiming_a_rewarded_dialog_credits_its_item_once_and_closing_credits_nothing()
    {
        using var t = Started(SimAdOn, out var platform, out var dialogs);

        Assert.True(platform.Reward("gem10", "Video", null));
        Assert.True(platform.Reward("coin5", "Video", null));
        var (claimed, closed) = (dialogs.Opened[0], dialogs.Opened[1]);
        Assert.Equal((2, "获取", "关闭"), (claimed.Mode, claimed.ConfirmText, claimed.CancelText));
        // With no cancel callback, closing has nothing to run, so the coin5 dialog can credit its
        // item only through its confirm button.
        Assert.Null(closed.OnClickCancel);

        claimed.OnClickConfirm!(null);
        t.Frames(2);

        Assert.Equal(["reward gem10 True"], t.Dispatched);
    }

    [Fact]
    public void The_splash_dialog_reports_the_splash_finished_and_without_SimAd_does_so_at_once()
    {
        using var off = Started("{}", out var direct, out var noDialogs);
        Assert.True(direct.Splash("Splash", null));
        off.Frames();
        Assert.Empty(noDialogs.Opened);
        Assert.Equal(["splash True"], off.Dispatched);

        using var on = Started(SimAdOn, out var simulated, out var dialogs);
        Assert.True(simulated.Splash("Splash", null));
        on.Frames();
        // A frame has already passed here, so the event is held back by the unpressed button and
        // not by the queue.
        Assert.Empty(on.Dispatched);
        dialogs.Opened.Single().OnClickConfirm!(null);
        on.Frames();
        Assert.Equal(["splash True"], on.Dispatched);
    }

    [Fact]
    public void Native_style_dialogs_that_confirm_at_once_credit_the_reward_immediately()
    {
        using var t = Started(SimAdOn, out var platform, out _);
        // Replaces the recorder from Started. No test code presses confirm after this, so the
        // reward below must come from the dialogs object itself.
        platform.Dialogs = new SimulatedAdDialogs.ImmediateSimulatedAdDialogs();

        platform.Reward("gem10", "Video", null);
        t.Frames(2);

        Assert.Equal(["reward gem10 True"], t.Dispatched);
    }

    [Fact]
    public void The_mini_game_placeholder_gates_ads_on_its_switch_and_is_not_implemented()
    {
        var vivo = new PlatformVivoMiniGame();

        Assert.True(vivo.IsMiniGame);
        Assert.False(vivo.SwitchEnable);
        Assert.False(vivo.AllowEngineQuit);
        // With the switch off, the argument alone decides: false is let through and true is
        // refused.
        Assert.True(vivo.AllowShowAd(false));
        Assert.False(vivo.AllowShowAd(true));
        Assert.True(vivo.ShowSplashAd());
        Assert.False(vivo.InitAdSdkAtFirst());
        Assert.Throws<NotImplementedException>(() => vivo.ShowBannerAd(true));
        Assert.Throws<NotImplementedException>(() => vivo.GetAppType());
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which shuts down its engine.
    /// </summary>
    private static PlatformHost Started(string buildInfo, out TestNativePlatform platform, out RecordingDialogs dialogs)
    {
        var t = new PlatformHost(buildInfoJson: buildInfo);
        // One frame lets the components on the root start up before a platform is built on the ad
        // component.
        t.Frames();
        dialogs = new RecordingDialogs();
        platform = new TestNativePlatform(t.Ads!) { Dialogs = dialogs };
        return t;
    }
}
