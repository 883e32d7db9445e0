/*
 * Drives the host's simulated pages through their lives: a request on the ad component opens a
 * page, a button press or elapsed time ends it, and the result comes back as a callback that the
 * game turns into an event. The tests press buttons with Host.Press, without going through the
 * mouse, and step frames on the rig's manual clock, so no real time passes. After a press or a
 * timeout they run a few frames before reading Dispatched, because events are collected only as
 * the engine delivers them. Offline and unattended settings are covered too, where requests must
 * finish without leaving a page open.
 */
using BusCity.Desktop.Host;
using Cobble.Hosting;
using TesselGame;

namespace BusCity.Desktop.Tests.Host;

public sealed class DesktopHostPagesTests
{
    [Fact]
    public void Consent_waits_through_a_refusal_and_reports_only_the_agreement()
    {
        // The default rig uses AppType 1; the offline case further down uses 0.
        using var rig = new HostRig();
        rig.Ads.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, true);
        var page = Assert.Single(rig.Host.Pages);
        Assert.Equal(HostPageKind.Consent, page.Kind);

        // Refusing must not close the page or tell the game anything. The same page object stays
        // on top, is marked Declined, and offers QuitApp in place of Disagree.
        rig.Host.Press(page, HostButton.Disagree);
        rig.Frames(3);
        Assert.Same(page, rig.Host.TopModal);
        Assert.True(page.Declined);
        Assert.Equal([HostButton.Agree, HostButton.QuitApp], page.Buttons);
        // The frames run above give a wrongly sent event time to arrive, so the empty list means
        // something.
        Assert.Empty(rig.Dispatched);

        rig.Host.Press(page, HostButton.Agree);
        rig.Frames(2);
        Assert.Empty(rig.Host.Pages);
        Assert.Equal(["privacy True"], rig.Dispatched);
    }

    /// <summary>
    /// The consent flow needs both the privacy type and the first-time flag. Each row breaks one or
    /// both conditions: "privacy" without the flag, "personal" with it, "sdk" without it.
    /// </summary>
    [Theory]
    [InlineData("privacy", false)]
    [InlineData("personal", true)]
    [InlineData("sdk", false)]
    public void Other_privacy_requests_show_a_page_to_read_and_send_nothing(string showType, bool isFirst)
    {
        using var rig = new HostRig();

        rig.Ads.PrivacyPolicy(showType, isFirst);
        var page = Assert.Single(rig.Host.Pages);
        rig.Host.Press(page, HostButton.Close);
        rig.Frames(2);

        // The page object is still readable after closing, so its kind can be checked here
        // although the host no longer lists it.
        Assert.Equal(HostPageKind.Policy, page.Kind);
        Assert.Empty(rig.Host.Pages);
        Assert.Empty(rig.Callbacks());
    }

    [Fact]
    public void The_splash_ad_ends_by_itself_or_when_skipped_always_with_True()
    {
        using var rig = new HostRig();
        rig.Ads.ShowSplashAd();
        Assert.Equal(HostPageKind.SplashAd, rig.Host.TopModal?.Kind);

        // The two runs bracket the timeout: the page must still be open half a second before
        // SplashSeconds and gone half a second after it.
        rig.Seconds(DesktopHost.SplashSeconds - 0.5f);
        Assert.NotEmpty(rig.Host.Pages);
        rig.Seconds(1f);
        Assert.Empty(rig.Host.Pages);

        rig.Ads.ShowSplashAd();
        rig.Host.Press(rig.Host.TopModal!, HostButton.Skip);
        rig.Frames(2);

        // Timing out and skipping give the same True, so the game cannot tell them apart. Both
        // lists cover the whole test, hence two entries each.
        Assert.Equal(["OnSplashAdFinish(True)", "OnSplashAdFinish(True)"], rig.Callbacks());
        Assert.Equal(["splash True", "splash True"], rig.Dispatched);
    }

    [Fact]
    public void A_splash_ad_page_that_cannot_be_drawn_or_is_replaced_still_reports_its_end()
    {
        // The overlay is needed here because the first case depends on the page really being
        // painted.
        using var rig = new HostRig(new HostSettings { AppType = 1 }, overlay: true);
        rig.Ads.ShowSplashAd();
        // A page whose text the painter cannot lay out: drawing it throws.
        rig.Host.TopModal!.Body = null!;
        // The drawing failure must neither escape from the frame nor leave the page open, and the
        // host must still report the end of the ad.
        rig.Frames(2);
        Assert.Empty(rig.Host.Pages);

        rig.Ads.ShowSplashAd();
        rig.Ads.ShowSplashAd(); // the second takes the first one's place
        rig.Frames(2);

        // Three ads were requested but two have ended: the one that failed to draw and the one
        // that was replaced. The third is still open, which is why one page remains.
        Assert.Equal(["OnSplashAdFinish(True)", "OnSplashAdFinish(True)"], rig.Callbacks());
        Assert.Single(rig.Host.Pages);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_grants_its_item_and_one_closed_early_fails()
    {
        using var rig = new HostRig();

        rig.Ads.ShowRewardedVideoAd("coin500");
        // The extra tenth of a second carries the run past the end of the video, so the reward is
        // granted without a press.
        rig.Seconds(DesktopHost.RewardedSeconds + 0.1f);
        rig.Ads.ShowRewardedVideoAd("gem10");
        // Closing after one second is an early exit. The failure carries the item name too, so the
        // game knows which reward was lost.
        rig.Seconds(1f);
        rig.Host.Press(rig.Host.TopModal!, HostButton.Close);
        rig.Frames(3);

        Assert.Equal(["OnRewardedVideoAdSuccess(coin500)", "OnRewardedVideoAdFail(gem10)"], rig.Callbacks());
        Assert.Equal(["reward coin500 True", "reward gem10 False"], rig.Dispatched);
    }

    [Theory]
    [InlineData(HostButton.Pay, "pay order-9 True")]
    [InlineData(HostButton.Cancel, "pay order-9 False")]
    public void The_payment_sheet_reports_its_payment_id(HostButton button, string expected)
    {
        using var rig = new HostRig();

        rig.Ads.Pay(600, "order-9", "Gems", "60 gems");
        var sheet = rig.Host.TopModal!;
        // The amount is passed in hundredths: 600 must be shown as 6.00.
        Assert.Contains("6.00", sheet.Body);
        rig.Host.Press(sheet, button);
        rig.Frames(3);

        Assert.Equal([expected], rig.Dispatched);
    }

    [Fact]
    public void Native_and_banner_ads_show_until_hidden_or_closed()
    {
        using var rig = new HostRig();

        // One native request with these flags opens a native page and a banner. Repeating it must
        // not stack more pages, so there are still two.
        rig.Ads.ShowNativeAd(true, true);
        rig.Ads.ShowNativeAd(true, true);
        Assert.Equal([HostPageKind.Native, HostPageKind.Banner], rig.Host.Pages.Select(p => p.Kind));
        // Neither page is modal, so neither blocks the game beneath.
        Assert.Null(rig.Host.TopModal);

        rig.Ads.HideBannerAd(true);
        Assert.Equal([HostPageKind.Native], rig.Host.Pages.Select(p => p.Kind));
        // The icon ad joins the native page still open from before, and a single HideNativeAd must
        // clear both.
        rig.Ads.ShowNativeIconAd(false, false);
        rig.Ads.HideNativeAd(true);
        Assert.Empty(rig.Host.Pages);

        rig.Ads.ShowBannerAd(false);
        rig.Host.Press(rig.Host.Pages[0], HostButton.Close);
        Assert.Empty(rig.Host.Pages);
        // The log of the whole test holds three banner successes and nothing else, so hiding and
        // closing these pages send no callback.
        Assert.Equal(["OnBannerAdSuccess(True)", "OnBannerAdSuccess(True)", "OnBannerAdSuccess(True)"], rig.Callbacks());
    }

    [Fact]
    public void Offline_the_host_accepts_ad_requests_shows_nothing_and_still_ends_the_splash_ad()
    {
        // With AppType 0 requests are still accepted, so True means the request was taken, not
        // that an ad appeared.
        using var rig = new HostRig(new HostSettings { AppType = 0 });

        Assert.True(rig.Ads.ShowNativeAd(true, true));
        Assert.True(rig.Ads.ShowInterstitialAd(false));
        Assert.True(rig.Ads.ShowFullScreenAd(false));
        Assert.True(rig.Ads.ShowSplashAd());
        Assert.True(rig.Ads.ShowRewardedVideoAd("coin500"));
        rig.Frames(3);

        Assert.Empty(rig.Host.Pages);
        // The splash ad must report its end even with nothing shown, whereas the rewarded video
        // reports failure so that no item is granted.
        Assert.Equal(["splash True", "reward coin500 False"], rig.Dispatched);
    }

    [Fact]
    public void Unattended_the_host_agrees_and_ends_every_ad_and_payment_at_once_with_success()
    {
        // Each request is answered without a press, and the events must arrive in the order of the
        // calls. The native ad adds no event and no page.
        using var rig = new HostRig(new HostSettings { AppType = 1, Unattended = true });

        rig.Ads.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, true);
        rig.Ads.ShowSplashAd();
        rig.Ads.ShowRewardedVideoAd("coin500");
        rig.Ads.Pay(1, "order-1", "", "");
        rig.Ads.ShowNativeAd(false, true);
        rig.Frames(3);

        Assert.Empty(rig.Host.Pages);
        Assert.Equal(["privacy True", "splash True", "reward coin500 True", "pay order-1 True"], rig.Dispatched);
    }

    [Fact]
    public void Toasts_stay_a_few_seconds()
    {
        using var rig = new HostRig();

        rig.Ads.ShowToast("saved", 10f);
        Assert.Equal("saved", Assert.Single(rig.Host.Toasts).Text);
        // The wait is taken from the host's ToastSeconds, not from the 10 passed to ShowToast.
        rig.Seconds(DesktopHost.ToastSeconds + 0.1f);

        Assert.Empty(rig.Host.Toasts);
    }

    [Fact]
    public void More_games_opens_the_configured_address_or_the_hosts_own_page()
    {
        using var own = new HostRig();
        own.Ads.MoreWonderful();
        Assert.Equal(HostPageKind.MoreGames, own.Host.TopModal?.Kind);

        // A configured address replaces the host's own page altogether. RecordingUrlOpener keeps
        // the address, so no browser starts.
        using var web = new HostRig(new HostSettings { MoreGamesUrl = "https://example.org/games" });
        web.Ads.MoreWonderful();
        Assert.Empty(web.Host.Pages);
        Assert.Equal("https://example.org/games", Assert.Single(web.Urls.Opened).AbsoluteUri);
    }

    [Fact]
    public void Quit_ends_the_app_and_the_loop_state_is_remembered()
    {
        using var rig = new HostRig();

        rig.Host.Call("SetLoopAdState", HostResultType.None, [true]);
        Assert.True(rig.Host.LoopAdState);
        rig.Host.Call("Quit", HostResultType.None, []);

        Assert.True(rig.Engine.QuitRequested);
    }
}
