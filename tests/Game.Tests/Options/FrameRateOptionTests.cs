namespace TesselGame.Tests.Options;

/// <summary>The frame-rate display option: off until asked for, kept across a restart, and told to listeners.</summary>
public sealed class FrameRateOptionTests
{
    [Fact]
    public void The_frame_rate_display_is_off_by_default_and_stays_on_once_chosen()
    {
        using var host = new OptionsHost(withSound: false, withLocalization: false);
        Assert.False(host.Options.ShowFrameRate);
        var told = new List<GameOptionKind>();
        host.Options.Changed += told.Add;

        host.Options.ShowFrameRate = true;
        host.Options.ShowFrameRate = true;
        Assert.True(host.Options.Save());
        Assert.Equal([GameOptionKind.FrameRate], told);

        using var next = host.Restart(withSound: false, withLocalization: false);
        Assert.True(next.Options.ShowFrameRate);
    }
}
