/*
 * Drives the ad component through a headless PlatformHost and checks both what reaches the native
 * side and which events come back. The component's start-up runs in the first frame, so a test
 * arranges its scene and settings before the first Frames() call and makes most of its requests
 * after it. FakeHost records the native calls and supplies canned answers, while Dispatched
 * collects the events handed to listeners, which arrive one or more frames after the request. Test
 * mode and simulated ads are switched through the build info JSON given to PlatformHost.
 */
using Cobble.Logging;

namespace TesselGame.Tests.Platform;

public sealed class AdComponentTests
{
    /// <summary>
    /// With simulated ads off, test mode credits a rewarded video by itself; with them on, as in
    /// the next constant, it does not. Payments are reported as done under that second setting.
    /// </summary>
    private const string TestModeOnly = """{ "TestMode": true, "SimAd": false }""";
    private const string TestModeAndSimAd = """{ "TestMode": true, "SimAd": true }""";

    [Theory]
    [InlineData(GamePlatform.Android)]
    [InlineData(GamePlatform.HarmonyOS)]
    [InlineData(GamePlatform.VivoMiniGame)]
    [InlineData(GamePlatform.WeChatMiniGame)]
    public void Every_platform_type_but_iOS_gets_the_native_bridge_platform(GamePlatform type)
    {
        using var t = new PlatformHost(new FakeHost(), platform: type);

        t.Frames();

        // IsType demands the exact class, so the mini-game types in the rows must also end up with
        // PlatformAndroid itself and not with a subclass.
        Assert.IsType<PlatformAndroid>(t.Ads!.CurrentGamePlatform);
    }

    [Fact]
    public void IOS_keeps_the_platform_it_was_given_and_creates_none()
    {
        using var withNone = new PlatformHost(platform: GamePlatform.IOS);
        withNone.Frames();
        // With no platform object at all, requests must still be answerable: ShowBannerAd gives
        // false instead of throwing.
        Assert.Null(withNone.Ads!.CurrentGamePlatform);
        Assert.False(withNone.Ads.ShowBannerAd(true));

        var supplied = new PlatformVivoMiniGame();
        // The configure callback runs before the first frame, so start-up already finds the
        // supplied platform and must leave it in place. IsMiniGame then shows that the component
        // answers through that same object.
        using var t = new PlatformHost(platform: GamePlatform.IOS, configure: a => a.SupplyPlatform(supplied));
        t.Frames();
        Assert.Same(supplied, t.Ads!.CurrentGamePlatform);
        Assert.True(t.Ads.IsMiniGame);
    }

    [Fact]
    public void Start_up_adds_exactly_one_receiver_to_the_root_object()
    {
        // The capture has to exist before the first frame, because the message checked below is
        // logged during start-up.
        using var log = new LogCapture(LogChannel.App);
        using var t = new PlatformHost();

        // Three frames rather than one, so that a receiver added again on a later frame would make
        // Assert.Single fail.
        t.Frames(3);

        Assert.Single(t.Root.Components.OfType<AppMsgReceiver>());
        Assert.Same(t.Receiver, t.Ads!.AppMsgReceiver);
        Assert.True(log.Has(LogLevel.Info, "已将AppMsgReceiver添加到框架根节点."));
    }

    [Fact]
    public void A_receiver_already_in_the_scene_is_used_and_none_is_added()
    {
        using var log = new LogCapture(LogChannel.App);
        using var t = new PlatformHost();
        // Created before any frame runs, since start-up searches the whole scene and adds a
        // receiver to the root only when it finds none.
        var elsewhere = t.Engine.CreateObject("Receiver").AddComponent<AppMsgReceiver>();

        t.Frames();

        Assert.Same(elsewhere, t.Ads!.AppMsgReceiver);
        Assert.Empty(t.Root.Components.OfType<AppMsgReceiver>());
        Assert.True(log.Has(LogLevel.Info, "已有AppMsgReceiver,无需再次添加."));
    }

    [Fact]
    public void A_destroyed_receiver_is_looked_up_again()
    {
        using var t = new PlatformHost();
        t.Frames();
        t.Engine.Destroy(t.Receiver);
        t.Frames();
        // Start-up does not run a second time, so nothing replaces the destroyed receiver. The
        // null found here must not be remembered either: the next read has to search again and
        // find the new one without another frame.
        Assert.Null(t.Ads!.AppMsgReceiver);

        var fresh = t.Root.AddComponent<AppMsgReceiver>();
        Assert.Same(fresh, t.Ads.AppMsgReceiver);
    }

    [Fact]
    public void Test_mode_without_simulated_ads_credits_a_rewarded_video_after_the_frame()
    {
        var host = new FakeHost();
        using var t = new PlatformHost(host, TestModeOnly);
        t.Frames();

        Assert.True(t.Ads!.ShowRewardedVideoAd("coin500"));
        // The simulated credit comes on top of the native call and does not replace it.
        Assert.Equal(["ShowRewardedVideoAd"], host.Names);
        // The credit takes two frames: none is dispatched in the first one after the request, and
        // it reaches the listeners in the second.
        t.Frames();
        Assert.Empty(t.Dispatched);
        t.Frames();

        Assert.Equal(["reward coin500 True"], t.Dispatched);
    }

    [Fact]
    public void With_simulated_ads_the_rewarded_video_is_left_to_the_platform()
    {
        var host = new FakeHost();
        using var t = new PlatformHost(host, TestModeAndSimAd);
        t.Frames();

        t.Ads!.ShowRewardedVideoAd("coin500");
        // One frame more than a simulated credit would need, so an empty list means that none is
        // on its way.
        t.Frames(3);

        Assert.Equal(["ShowRewardedVideoAd"], host.Names);
        Assert.Empty(t.Dispatched);
    }

    [Fact]
    public void Test_mode_reports_a_payment_done_even_when_the_platform_failed()
    {
        // Without a host the native call cannot succeed, so Pay returns false, yet the simulated
        // outcome still reports order-9 as paid. Return value and event are independent in test
        // mode.
        using var t = new PlatformHost(host: null, TestModeAndSimAd);
        t.Frames();

        Assert.False(t.Ads!.Pay(600, "order-9", "Gems", "60 gems"));
        t.Frames(2);

        Assert.Equal(["pay order-9 True"], t.Dispatched);
    }

    [Fact]
    public void Without_test_mode_nothing_is_simulated()
    {
        var host = new FakeHost();
        using var t = new PlatformHost(host, """{ "TestMode": false }""");
        t.Frames();

        Assert.True(t.Ads!.ShowRewardedVideoAd("coin500"));
        Assert.True(t.Ads.Pay(1, "order-1", "", ""));
        t.Frames(3);

        Assert.Empty(t.Dispatched);
        Assert.Equal(["ShowRewardedVideoAd", "Pay"], host.Names);
    }

    [Theory]
    [InlineData("2", true)]
    [InlineData("0", false)]
    public void The_first_app_type_read_stays_for_the_run(string first, bool overseas)
    {
        // Reply "2" reads as overseas and "0" as not. The reply is then flipped, so a second query
        // would change the answers; IsSea and IsOverseas must both keep the first value, with a
        // single GetAppType call on record.
        var host = new FakeHost().Answer("GetAppType", first);
        using var t = new PlatformHost(host);
        t.Frames();

        Assert.Equal(overseas, t.Ads!.IsSea());
        host.Answer("GetAppType", overseas ? "0" : "2");
        Assert.Equal(overseas, t.Ads.IsOverseas());
        Assert.Equal(overseas, t.Ads.IsSea());
        Assert.Single(host.Calls, c => c.Method == "GetAppType");
    }

    [Fact]
    public void Before_start_up_the_switch_is_off_and_the_loop_state_is_only_stored()
    {
        // App type "1" turns the switch on, so the false read before the first frame comes from
        // the missing start-up and not from the host's answer.
        var host = new FakeHost().Answer("GetAppType", "1");
        using var t = new PlatformHost(host);

        Assert.False(t.Ads!.SwitchEnable);
        Assert.False(t.Ads.IsMiniGame);
        t.Ads.IsLoopAd = true;
        Assert.True(t.Ads.IsLoopAd);
        Assert.Empty(host.Calls);

        t.Frames();
        Assert.True(t.Ads.SwitchEnable);
        t.Ads.IsLoopAd = false;
        // Takes the last matching call, so the check concerns the value set just above and holds
        // whether or not start-up sent a loop state of its own.
        Assert.Equal(new object[] { false }, host.Calls.Last(c => c.Method == "SetLoopAdState").Args);
    }

    [Fact]
    public void Replenishment_goes_out_once_at_start_only_when_enabled()
    {
        var on = new FakeHost();
        // The flag has to be set in configure, because it is start-up that sends the call. Running
        // three frames shows that it is not repeated.
        using (var t = new PlatformHost(on, configure: a => a.ReplenishmentEnable = true)) t.Frames(3);
        var off = new FakeHost();
        using (var t = new PlatformHost(off)) t.Frames(3);

        Assert.Equal(["Replenishment"], on.Names);
        Assert.Empty(off.Names);
    }

    [Fact]
    public void Reading_the_mute_flag_logs_it()
    {
        using var log = new LogCapture(LogChannel.App);
        using var t = new PlatformHost();

        // Read without running a frame: the flag and its log line do not depend on start-up.
        Assert.False(t.Ads!.IsNeedMuteSound);
        Assert.True(log.Has(LogLevel.Info, "NeedMute:False"));
    }

    [Fact]
    public void Forwarding_operations_pass_their_arguments_unchanged()
    {
        var host = new FakeHost().Answer("MoreWonderfulAllowed", true);
        using var t = new PlatformHost(host);
        t.Frames();
        var ads = t.Ads!;

        ads.Login(null);
        ads.ShowToast("hello", 2f);
        ads.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, true);
        ads.ShowNativeIconAd(true, false);
        ads.HideInterstitialAd(true);
        Assert.True(ads.IsMoreWonderfulAllowed);

        // Names and arguments are compared as one ordered list, so an extra or swapped call fails
        // too. Login's user data and the toast's duration of 2 do not travel to the native side,
        // which is why neither appears here.
        Assert.Equal(
            ["Login()", "ShowToast(hello)", "PrivacyPolicy(privacy, True)", "ShowNativeIconAd(True, False)", "HideInterstitialAd(True)", "MoreWonderfulAllowed()"],
            host.Calls.Select(c => $"{c.Method}({string.Join(", ", c.Args)})"));
    }
}
