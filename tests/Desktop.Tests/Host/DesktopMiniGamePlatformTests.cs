using BusCity.Desktop.Host;
using TesselGame;

namespace BusCity.Desktop.Tests.Host;

/// <summary>The executable's mini-game platform against the desktop host.</summary>
[Collection(GameEntryCollection.Name)]
public sealed class DesktopMiniGamePlatformTests
{
    [Theory]
    [InlineData(true, "login True")]
    [InlineData(false, "login False")] // no host to call: a failed login at once
    public void Its_login_is_answered_by_the_host_or_fails_at_once_without_one(bool withHost, string dispatched)
    {
        using var rig = new HostRig();
        rig.Root.AddComponent<GameEntry>();
        rig.Frames();
        var platform = new DesktopMiniGamePlatform(rig.Engine);
        if (!withHost) rig.Engine.Host.Host = null;

        platform.Login(null);
        rig.Frames(2);

        Assert.Equal([dispatched], rig.Dispatched);
    }

    [Fact]
    public void It_is_a_mini_game_whose_limited_ads_wait_for_the_remote_switch()
    {
        using var rig = new HostRig(new HostSettings { MiniGame = true });
        var platform = new DesktopMiniGamePlatform(rig.Engine);

        Assert.True(platform.IsMiniGame);
        // No remote switch in this rig: it reads off, so a limited ad is not even asked of the host.
        Assert.False(platform.SwitchEnable);
        Assert.False(platform.ShowNativeAd(true, false));
        Assert.Null(rig.Host.Find(HostPageKind.Native));
        Assert.True(platform.ShowNativeAd(false, false));
        Assert.NotNull(rig.Host.Find(HostPageKind.Native));
    }
}
