/*
 * Exercises the scene components that request ads or open service pages: the two native ad points,
 * the service panel and the video badge, plus the static AdMgr calls. Started builds a host, adds
 * a GameEntry and steps one frame so that GameEntry.Ad is filled; a test then toggles objects or
 * presses buttons, and compares the native calls that Describe turns into text. GameEntry holds
 * static state shared by the whole process, so these tests belong to a collection that does not
 * run in parallel.
 */
namespace TesselGame.Tests.Platform;

[Collection(GameEntryCollection.Name)]
public sealed class AdPointTests
{
    [Fact]
    public void Ad_point_A_asks_for_a_native_ad_each_time_it_is_enabled_and_hides_both_each_time_it_is_disabled()
    {
        using var t = Started(out var host);
        var point = t.Engine.CreateObject("Point A");
        // Switched off before the component is added, so that the first enable happens inside the
        // loop and not in AddComponent.
        point.SetActive(false);
        point.AddComponent<NativeAdPointA>();
        t.Frames();
        host.Clear();

        for (var i = 0; i < 3; i++)
        {
            point.SetActive(true);
            point.SetActive(false);
        }

        // One cycle gives one request and two hides, in this order. Three cycles must give nine
        // calls, which rules out a request made only the first time.
        string[] once = ["ShowNativeAd(False, True)", "HideBannerAd(True)", "HideNativeAd(True)"];
        Assert.Equal([.. once, .. once, .. once], Describe(host));
    }

    [Fact]
    public void Ad_point_B_asks_for_a_limited_native_ad_and_sends_nothing_when_disabled()
    {
        using var t = Started(out var host);
        var point = t.Engine.CreateObject("Point B");
        // The object is active here, so adding the component already enables it and sends the
        // first request; SetActive(true) below sends the second.
        point.AddComponent<NativeAdPointB>();
        point.SetActive(false);
        point.SetActive(true);
        point.SetActive(false);

        Assert.Equal(["ShowNativeAd(True, True)", "ShowNativeAd(True, True)"], Describe(host));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_service_panel_shows_its_more_games_button_only_when_the_host_allows_it(bool allowed, bool shown)
    {
        using var t = Started(out var host);
        host.Answer("MoreWonderfulAllowed", allowed);
        var panel = t.Engine.CreateObject("Panel");
        var more = t.Engine.CreateObject("More", panel.Transform);
        // The button is assigned after AddComponent returns, so the panel can decide on its
        // visibility only later, in the frame stepped below.
        panel.AddComponent<ServicePanel>().moreBtn = more;

        t.Frames();
        Assert.Equal(shown, more.ActiveSelf);

        // Decided once: a later change of the host's answer does not move the button.
        host.Answer("MoreWonderfulAllowed", !allowed);
        t.Frames(2);
        Assert.Equal(shown, more.ActiveSelf);
    }

    [Fact]
    public void The_service_panels_buttons_open_the_pages_with_isFirst_false()
    {
        using var t = Started(out var host);
        var panel = t.Engine.CreateObject("Panel").AddComponent<ServicePanel>();
        t.Frames();
        // Drops the calls made during start-up, so the list below holds only what the clicks and
        // the deactivation send.
        host.Clear();

        panel.OnClickPolicy();
        panel.OnClickPersonal();
        panel.OnClickSDK();
        panel.OnClickConnect();
        panel.OnClickMoreGame();
        // Disabling the panel hides the banner and the native ad, which accounts for the last two
        // entries.
        panel.Owner.SetActive(false);

        Assert.Equal(
            ["PrivacyPolicy(privacy, False)", "PrivacyPolicy(personal, False)", "PrivacyPolicy(sdk, False)", "ShowContact()", "MoreWonderful()",
             "HideBannerAd(True)", "HideNativeAd(True)"],
            Describe(host));
    }

    [Fact]
    public void Without_a_native_layer_the_more_games_button_stays_hidden()
    {
        // With no host the permission query falls back to false, the same as a refusal.
        using var t = Started(out _, withHost: false);
        var panel = t.Engine.CreateObject("Panel");
        var more = t.Engine.CreateObject("More", panel.Transform);
        panel.AddComponent<ServicePanel>().moreBtn = more;

        t.Frames(3);

        Assert.False(more.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_badge_shows_only_when_reward_icons_are_on(bool iconsOn)
    {
        using var t = Started(out _, configure: a => a.RewardIconEnable = iconsOn);
        var badge = t.Engine.CreateObject("Badge");
        badge.AddComponent<VideoIcon>();

        // No frame is stepped after AddComponent, so the badge has to settle its visibility as
        // soon as it is added.
        Assert.Equal(iconsOn, badge.ActiveSelf);
    }

    [Fact]
    public void AdMgr_forwards_with_the_same_arguments_and_checks_nothing()
    {
        using var t = Started(out var host);
        host.Clear();

        AdMgr.ShowBannerAd(false);
        AdMgr.ShowRewardedAd("coin500");
        AdMgr.HideNativeAd(false);

        Assert.Equal(["ShowBannerAd(False)", "ShowRewardedVideoAd(coin500)", "HideNativeAd(False)"], Describe(host));
    }

    // A root with the game entry, whose first frame fills its static properties.
    private static PlatformHost Started(out FakeHost host, bool withHost = true, Action<AdComponent>? configure = null)
    {
        // The host is handed out even when withHost is false; it is then connected to nothing and
        // records no calls.
        host = new FakeHost();
        var t = new PlatformHost(withHost ? host : null, configure: configure);
        t.Root.AddComponent<GameEntry>();
        t.Frames();
        // Static properties outlive a single test, so this guards against working on the component
        // of an earlier one.
        Assert.Same(t.Ads, GameEntry.Ad);
        return t;
    }

    /// <summary>
    /// AllowEngineQuit calls are left out, since they do not come from the components under test;
    /// the others keep their order.
    /// </summary>
    private static List<string> Describe(FakeHost host) =>
        host.Calls.Where(c => c.Method != "AllowEngineQuit").Select(c => $"{c.Method}({string.Join(", ", c.Args)})").ToList();
}
