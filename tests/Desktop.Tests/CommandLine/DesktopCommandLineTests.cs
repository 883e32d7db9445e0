/*
 * Checks the desktop command line at two levels. DesktopCommandLineTests builds the command with a
 * callback that records the options, then looks at how arguments become typed values or are
 * refused. CommandLineErrorTests goes through DesktopCommandLine.Run with its own error writer and
 * looks at the exit code and the words the user reads. In both, the callback stands where the game
 * would start, so whether it ran tells an accepted line from a refused one.
 */
using BusCity.Desktop.CommandLine;

namespace BusCity.Desktop.Tests.CommandLine;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Options stay null unless the callback runs. The callback returns 0, so any other code comes
    /// from the parsing itself.
    /// </summary>
    private static (int Code, DesktopOptions? Options) Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var code = DesktopCommandLine.Build(o =>
        {
            seen = o;
            return 0;
        }).Parse(args).Invoke();
        return (code, seen);
    }

    /// <summary>
    /// The rows cover unreadable values, values out of range, options that exclude each other and
    /// options given without the one they need. Bus 0 and bus 5 lie just outside the range, since
    /// bus 4 is accepted further down; with more buses the second row would have to move.
    /// </summary>
    [Theory]
    [InlineData("--size", "huge")]
    [InlineData("--size", "100x100")]
    [InlineData("--run-for", "abc")]
    [InlineData("--run-for", "-1")]
    [InlineData("--msaa", "x")]
    [InlineData("--msaa", "2")]
    [InlineData("--screenshot-at", "5")]
    [InlineData("--screenshot-at", "x=shot.png")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--no-such-option")]
    [InlineData("--resource-mode", "editor")]
    [InlineData("--level", "3", "--bus", "5")]
    [InlineData("--level", "3", "--bus", "0")]
    [InlineData("--bus", "2")]
    [InlineData("--switch-server", "127.0.0.1:9000")]
    [InlineData("--switch-server", "ftp://127.0.0.1/")]
    [InlineData("--mix-wav", "drive.wav")]
    [InlineData("--detail", "low")]
    public void A_bad_command_line_fails_without_starting_the_game(params string[] args)
    {
        var (code, options) = Parse(args);
        Assert.NotEqual(0, code);
        Assert.Null(options);
    }

    [Fact]
    public void Good_options_arrive_typed()
    {
        // Repeating --screenshot-at adds to a list instead of replacing the earlier value. Each
        // "1=a.png" splits at the sign into 1 and the file name, and the order given is kept.
        var (code, o) = Parse("--headless", "--size", "1600x900", "--run-for", "2.5", "--screenshot-at", "1=a.png", "--screenshot-at", "2=b.png", "--msaa", "4");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(2.5, o.RunFor);
        Assert.Equal([new ScreenshotRequest(1, "a.png"), new ScreenshotRequest(2, "b.png")], o.Screenshots);
        Assert.Equal(4, o.Msaa);
    }

    [Fact]
    public void The_mini_game_host_and_its_switch_server_reach_the_host_options()
    {
        var (code, o) = Parse("--mini-game", "--switch-server", "http://127.0.0.1:9000/");
        Assert.Equal(0, code);
        Assert.True(o!.Host.MiniGame);
        Assert.Equal("http://127.0.0.1:9000/", o.Host.SwitchServer);
        // Applied to fresh settings, so the ads can come only from the command-line options.
        Assert.True(o.Host.ApplyTo(new BusCity.Desktop.Host.HostSettings()).ShowsAds);
        Assert.False(Parse().Options!.Host.MiniGame);
    }

    [Fact]
    public void A_level_can_be_driven_with_a_chosen_bus()
    {
        var (code, o) = Parse("--level", "7", "--bus", "4", "--autopilot", "--headless", "--mix-wav", "drive.wav");
        Assert.Equal(0, code);
        Assert.Equal((7, 4, true, "drive.wav"), (o!.Level, o.Bus, o.Autopilot, o.MixWav));
        // A bus that was not named stays null, which keeps "not chosen" apart from every valid
        // number.
        Assert.Null(Parse("--level", "7").Options!.Bus);
        Assert.True(Parse("--level", "1", "--autopilot", "--driver", "novice").Options!.NoviceDriver);
        Assert.False(o.NoviceDriver);
    }

    /// <summary>
    /// The arguments sit in an explicit array because a second parameter follows them. The empty
    /// array tests the default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], Trellis.Resources.ResourceMode.Package)]
    [InlineData(new[] { "--resource-mode", "package" }, Trellis.Resources.ResourceMode.Package)]
    [InlineData(new[] { "--resource-mode", "updatable" }, Trellis.Resources.ResourceMode.Updatable)]
    public void The_resource_mode_is_package_unless_updatable_is_asked_for(string[] args, Trellis.Resources.ResourceMode expected)
    {
        var (code, o) = Parse(args);
        Assert.Equal(0, code);
        Assert.Equal(expected, o!.ResourceMode);
    }

    /// <summary>
    /// Leaving the option out must give the same as asking for normal; another word, such as low,
    /// is refused in the test of bad lines.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--detail", "normal" }, false)]
    [InlineData(new[] { "--detail", "full" }, true)]
    public void Full_detail_is_drawn_only_when_asked_for(string[] args, bool expected)
    {
        var (code, o) = Parse(args);
        Assert.Equal(0, code);
        Assert.Equal(expected, o!.FullDetail);
    }
}

public sealed class CommandLineErrorTests
{
    /// <summary>
    /// Started is kept apart from the code, because a number alone would not show whether the game
    /// was reached.
    /// </summary>
    private static (int Code, string Errors, bool Started) Run(params string[] args)
    {
        var errors = new StringWriter();
        var started = false;
        var code = DesktopCommandLine.Run(args, _ =>
        {
            started = true;
            return 0;
        }, errors);
        return (code, errors.ToString(), started);
    }

    /// <summary>
    /// Built from LevelCount, so the expected words follow when levels are added. The row with
    /// level 99 needs the count to stay below that.
    /// </summary>
    private static readonly string Levels = $"a whole number from 1 to {DesktopCommandLine.LevelCount}";

    /// <summary>
    /// Each row pairs words the error must contain with the arguments that cause it. For an unknown
    /// option, the words are the option's own name.
    /// </summary>
    public static TheoryData<string, string[]> BadLines => new()
    {
        { Levels, ["--level", "abc"] },
        { Levels, ["--level", "99"] },
        { Levels, ["--level", "0"] },
        { $"a whole number from 1 to {TesselGame.GameContent.BusCount}", ["--level", "2", "--bus", "x"] },
        { "a number of seconds, 0 or more", ["--run-for", "soon"] },
        { "a whole number, 0 or more", ["--app-type", "-1"] },
        { "0 or 4", ["--msaa", "2"] },
        { "--driver needs --autopilot", ["--level", "1", "--driver", "novice"] },
        { "--driver takes expert or novice", ["--level", "1", "--autopilot", "--driver", "reckless"] },
        { "--no-such-option", ["--no-such-option"] },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void An_error_says_in_words_what_the_option_takes_and_points_to_help_once(string said, string[] args)
    {
        var (code, errors, started) = Run(args);
        Assert.False(started);
        Assert.Equal((int)TesselGame.GameExitCode.CommandLineError, code);
        Assert.Contains(said, errors);
        // Keeps .NET type names such as System.Int32 out of what the user reads.
        Assert.DoesNotContain("System.", errors);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The hint has to be the last line. Splitting at the line feed leaves a carriage return
        // where lines end in both, hence the trim.
        Assert.Equal(DesktopCommandLine.HelpHint, lines[^1].TrimEnd('\r'));
        Assert.True(lines.Length <= 3, $"more than the error and the hint:\n{errors}");
    }

    [Fact]
    public void A_good_command_line_starts_and_returns_the_run_s_code()
    {
        var errors = new StringWriter();
        // The highest level and bus show that both upper limits are included.
        const int last = DesktopCommandLine.LevelCount, bus = TesselGame.GameContent.BusCount;
        // Returns 3 only if both values arrived, otherwise 99. A code other than 0 shows that Run
        // hands the callback's result on and does not merely report success.
        var code = DesktopCommandLine.Run(["--level", $"{last}", "--bus", $"{bus}"], o => o.Level == last && o.Bus == bus ? 3 : 99, errors);
        Assert.Equal(3, code);
        Assert.Equal("", errors.ToString());
    }
}
