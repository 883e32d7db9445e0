/*
 * Checks the call contract between the game's ad component and DesktopHost: method names, argument
 * lists and result types. Some tests call the host directly with a name, a HostResultType and an
 * argument array, while others go through the AdComponent of a HostRig, which is the path the game
 * takes. The host's call log is the common evidence, since it records refused calls and callbacks
 * as well as calls that succeeded.
 */
using BusCity.Desktop.Host;
using Cobble.Hosting;
using TesselGame;
using Trellis.Localization;

namespace BusCity.Desktop.Tests.Host;

public sealed class DesktopHostContractTests
{
    [Fact]
    public void The_host_answers_exactly_the_26_native_methods()
    {
        // The expected names are read by reflection from the public fields of
        // Constant.AdMethodName, so a constant added there fails this test until the host answers
        // it.
        var host = new DesktopHost(new HostSettings());
        var constants = typeof(Constant.AdMethodName).GetFields().Select(f => (string)f.GetValue(null)!);

        // Sorting both sides makes declaration order irrelevant, while a missing, extra or
        // duplicated name still breaks the equality.
        Assert.Equal(constants.Order(), host.MethodNames.Order());
    }

    [Fact]
    public void Every_platform_operation_reaches_the_host_with_a_signature_it_accepts()
    {
        // The answers asserted below depend on these settings: AppType 1 comes back as 1, and
        // Language 14 as Language.English.
        using var rig = new HostRig(new HostSettings { AppType = 1, AdSdkFirst = true, MoreGamesAllowed = true, Language = 14 });
        var ads = rig.Ads;

        ads.Login(null);
        Assert.True(ads.AllowEngineQuit);
        Assert.True(ads.InitAdSdkAtFirst());
        Assert.Equal(1, ads.GetAppType());
        Assert.True(ads.SwitchEnable);
        Assert.True(ads.ShowSplashAd());
        Assert.True(ads.ShowRewardedVideoAd("coin500"));
        Assert.True(ads.ShowBannerAd(false));
        ads.HideBannerAd(true);
        Assert.True(ads.ShowInterstitialAd(false));
        Assert.True(ads.HideInterstitialAd(true));
        Assert.True(ads.ShowInterstitialVideoAd(false));
        Assert.True(ads.ShowNativeAd(true, true));
        ads.HideNativeAd(true);
        ads.ShowToast("hello", 2f);
        Assert.True(ads.ShowNativeIconAd(false, false));
        Assert.True(ads.ShowFullScreenAd(false));
        Assert.True(ads.Pay(600, "order-9", "Gems", "60 gems"));
        Assert.True(ads.Replenishment());
        Assert.True(ads.IsMoreWonderfulAllowed);
        Assert.False(ads.TimeEnable);
        Assert.True(ads.MoreWonderful());
        Assert.True(ads.ContactCustomerService());
        Assert.True(ads.PrivacyPolicy(Constant.Privacy.SDK, false));
        Assert.Equal(Language.English, ads.GetAppLanguage());
        ads.IsLoopAd = true;
        Assert.True(ads.Quit());

        // The return values alone might not reveal a refused call, so the whole log is searched
        // for failed entries. Recent counts back from the newest, with 0 as the latest call.
        var failed = Enumerable.Range(0, rig.Host.Calls.Count).Select(rig.Host.Calls.Recent).Where(r => r.Failed).ToList();
        Assert.Empty(failed);
        Assert.True(rig.Host.LoopAdState);
        Assert.True(rig.Engine.QuitRequested);
    }

    [Fact]
    public void A_call_whose_name_or_signature_the_host_lacks_is_refused_and_logged()
    {
        var host = new DesktopHost(new HostSettings());

        // The first call has the right name but one bool where two are needed. The second has the
        // right arguments but asks for an Int where the host answers text. Both messages must
        // quote the accepted signature.
        var wrongArgs = Assert.Throws<HostCallException>(() => host.Call("ShowNativeAd", HostResultType.None, [true]));
        var wrongResult = Assert.Throws<HostCallException>(() => host.Call("GetAppType", HostResultType.Int, []));
        Assert.Throws<HostCallException>(() => host.Call("ShowPushGrid9Ad", HostResultType.None, [true]));

        Assert.Contains("ShowNativeAd(bool, bool) -> void", wrongArgs.Message);
        Assert.Contains("GetAppType() -> string", wrongResult.Message);
        // The unknown name was called last, so age 0 is its entry: a refusal is logged as well as
        // thrown.
        Assert.True(host.Calls.Recent(0).Failed);
        Assert.Equal("ShowPushGrid9Ad", host.Calls.Recent(0).Method);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    public void The_app_type_is_answered_as_decimal_text(int appType, string expected)
    {
        var host = new DesktopHost(new HostSettings { AppType = appType });

        Assert.Equal(expected, host.Call("GetAppType", HostResultType.Text, []));
        Assert.Equal(0, host.Call("AllowEngineQuit", HostResultType.Int, []));
    }

    [Fact]
    public void The_login_callback_reaches_the_game_as_a_login_event()
    {
        using var rig = new HostRig();

        // Callbacks() reads what the host sent and Dispatched what the game's listeners received,
        // so the two assertions cover both ends of the callback's path.
        rig.Ads.Login(null);
        rig.Frames(2);

        Assert.Equal(["OnLogin(True)"], rig.Callbacks());
        Assert.Equal(["login True"], rig.Dispatched);
    }
}
