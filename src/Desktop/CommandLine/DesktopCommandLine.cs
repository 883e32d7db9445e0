/*
 * Turns the program's arguments into one DesktopOptions record and hands it to a callback whose
 * return value becomes the exit code. Checking happens in two stages: parsers on single options
 * check the form and range of numbers, then a validator on the root command checks values and
 * combinations that need more than one option. Errors from either stage end the run before the
 * callback is called, so the code that fills the record reads values without checking them again.
 * The parsing helpers keep no state; those for sizes and screenshots are used once to validate and
 * again to fill the record.
 */
using System.CommandLine;
using System.Globalization;
using BusCity.Desktop.Host;
using Trellis.Resources;

namespace BusCity.Desktop.CommandLine;

/// <summary>Parses the executable's command line into <see cref="DesktopOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>The text at the top of --help: what the game is, its keys, and where it writes.</summary>
    public const string Description =
        "A 3D city-bus game. Drive the route, stop for passengers, park before the timer runs out.\n\n" +
        "Keys: arrows or WASD drive, Space brakes, H horn, V camera view, Esc pause or back, F11 or Alt+Enter full screen,\n" +
        "F12 screenshot (saved under the data folder's screenshots/), F1 debugger window, F2 the host's QA panel.\n\n" +
        "Log: ~/.local/state/BusCity/logs/BusCity.log ($XDG_STATE_HOME/BusCity/logs when set). " +
        "Settings and screenshots: ~/.local/share/BusCity/ ($XDG_DATA_HOME when set). " +
        "COBBLE_USER_ROOT=DIR moves both under DIR.";

    /// <summary>
    /// Only builds the command; nothing is parsed and run is not called until the result is parsed
    /// and invoked. The validator and the action capture the option objects below and read values
    /// through them. A new option therefore needs its declaration, a place in the root command's
    /// list, or the parser will not know it, and a line in the action that copies it into the
    /// record.
    /// </summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen." };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT, for example 1280x720.", HelpName = "WxH" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, sound card or input (servers, tests, benchmarks); the sound is mixed offline." };
        // The custom parser is given the option's name again because its error text is written by
        // Number, which sees only the argument result.
        var runFor = new Option<double?>("--run-for") { Description = "Exit after this many seconds of real time (a number, 0 or more).", HelpName = "SECONDS", CustomParser = r => Number(r, "--run-for") };
        // Each use of the option takes one value, so two shots are written as --screenshot-at
        // 2=a.png --screenshot-at 5=b.png. The values stay plain strings here; the validator
        // checks their form.
        var shots = new Option<string[]>("--screenshot-at")
        {
            Description = "Save the frame at SECONDS as FILE.png; repeatable.",
            HelpName = "SECONDS=FILE.png",
            AllowMultipleArgumentsPerToken = false,
        };
        // The range 0 to 4 is only a first filter: 5 is refused here, while 1, 2 and 3 get through
        // and are refused by the root validator.
        var msaa = new Option<int?>("--msaa") { Description = "Multisample anti-aliasing: 0 or 4 (default: the Display option, on).", HelpName = "0|4", CustomParser = r => WholeNumber(r, "--msaa", "0 or 4", 0, 4) };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display between frames." };
        var scene = new Option<string?>("--scene") { Description = "Start with this scene instead of the first one.", HelpName = "NAME" };
        // The upper bound is int.MaxValue, so numbers beyond those named in the help are accepted
        // and passed on to the host settings.
        var appType = new Option<int?>("--app-type") { Description = "The host's app type: 0 offline without ads (default), 1 ads on, 2 overseas.", HelpName = "N", CustomParser = r => WholeNumber(r, "--app-type", "a whole number, 0 or more", 0, int.MaxValue) };
        var adSdkFirst = new Option<bool>("--ad-sdk-first") { Description = "The host shows its splash ad before the login." };
        var moreGames = new Option<bool>("--more-games") { Description = "The host allows the page of more games." };
        var language = new Option<int?>("--language")
        {
            Description = "The language number the host answers the game (8 simplified Chinese, 9 traditional Chinese, 14 English, 28 Korean); by default it answers the game's own language.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--language", "a whole number, 0 or more", 0, int.MaxValue),
        };
        var noHost = new Option<bool>("--no-host") { Description = "Run without the desktop host: every host call fails and answers its default." };
        var unattended = new Option<bool>("--unattended") { Description = "The host agrees to the consent page and ends every ad and payment at once with success." };
        var miniGame = new Option<bool>("--mini-game") { Description = "Play a mini-game host: the game gets a mini-game platform and runs the remote switch (configuration, region, report, login) and the heartbeat against the switch server." };
        var switchServer = new Option<string?>("--switch-server") { Description = "The switch server's address for this run (e.g. http://127.0.0.1:9000/) instead of the build's SwUrl; the build's addresses under SwUrl move with it.", HelpName = "URL" };
        var resourceMode = new Option<string>("--resource-mode")
        {
            Description = "Where resources come from: package (shipped with the game, the default) or updatable (checked against the version server and downloaded before play).",
            HelpName = "package|updatable",
            DefaultValueFactory = _ => "package",
        };
        // Any other word becomes a parse error, which lets the action compare with "updatable"
        // alone and treat everything else as package.
        resourceMode.AcceptOnlyFromAmong("package", "updatable");
        var detail = new Option<string>("--detail")
        {
            Description = "How the city is drawn: normal (cheaper versions far away, the default) or full (every renderer in its full version, none left out for being small; for QA comparisons).",
            HelpName = "normal|full",
            DefaultValueFactory = _ => "normal",
        };
        detail.AcceptOnlyFromAmong("normal", "full");
        // The same constant feeds the help text, the error text and the accepted range, so they
        // stay in step when the number of levels changes.
        var level = new Option<int?>("--level")
        {
            Description = $"Start straight in the scene \"Level N\" (N from 1 to {LevelCount}), skipping the start-up chain and the menu.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--level", $"a whole number from 1 to {LevelCount}", 1, LevelCount),
        };
        var bus = new Option<int?>("--bus")
        {
            Description = $"With --level: drive bus N (1 to {TesselGame.GameContent.BusCount}) instead of the one chosen last in the showroom.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--bus", $"a whole number from 1 to {TesselGame.GameContent.BusCount}", 1, TesselGame.GameContent.BusCount),
        };
        var mixWav = new Option<string?>("--mix-wav") { Description = "With --headless: mix the game's sound as a sound card would play it and write it to FILE.wav at exit (at most 10 minutes).", HelpName = "FILE.wav" };
        var autopilot = new Option<bool>("--autopilot") { Description = "With --level: the autopilot drives the level; the exit code tells how it ended (see Exit codes). With --headless it runs on a fast fixed clock." };
        // Unlike --resource-mode and --detail, the allowed words are not set on the option; the
        // root validator checks them together with the need for --autopilot.
        var driver = new Option<string>("--driver")
        {
            Description = "With --autopilot: who drives, the sure driver (expert, the default) or a first-time player at a keyboard (novice).",
            HelpName = "expert|novice",
            DefaultValueFactory = _ => "expert",
        };

        // The exit code table is appended here, so --help shows it while the Description constant
        // stays without it.
        var root = new RootCommand(Description + "\n\nExit codes: " + TesselGame.GameExitCodes.Table() + ".")
        {
            windowed, fullscreen, size, headless, runFor, shots, msaa, noVsync, scene,
            appType, adSdkFirst, moreGames, language, noHost, unattended, miniGame, switchServer, resourceMode, level, bus, autopilot, driver, mixWav, detail,
        };
        // AddError records a message and carries on, so one run can report several broken rules at
        // once. Any message here makes the parse result carry errors, which keeps the action from
        // running.
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen exclude each other");
            if (r.GetValue(size) is { } s && !TryParseSize(s, out _, out _)) r.AddError($"--size '{s}' is not WIDTHxHEIGHT with both between 320 and 7680");
            // A value that did not parse is already reported by the parser; reading it again would throw.
            if (ValueOrNull(r, msaa) is { } m && m is not (0 or 4)) r.AddError("--msaa takes 0 or 4");
            foreach (var shot in r.GetValue(shots) ?? [])
                if (!TryParseShot(shot, out _)) r.AddError($"--screenshot-at '{shot}' is not SECONDS=FILE.png");
            // GetResult asks whether the option was given at all, without converting its value.
            // GetValue would throw here for something like --bus abc, whose error the parser has
            // already recorded.
            if (r.GetResult(bus) != null && r.GetResult(level) == null) r.AddError("--bus needs --level N");
            if (r.GetValue(autopilot) && r.GetResult(level) == null) r.AddError("--autopilot needs --level N");
            // An option with a default has a result even when the user did not type it, and
            // Implicit tells the two apart. Typing --driver expert without --autopilot is thus an
            // error, although leaving --driver out gives the same value.
            if (r.GetResult(driver) is { Implicit: false })
            {
                // The word is checked first and the missing --autopilot only after it, so a wrong
                // word gives one message, not two.
                if (r.GetValue(driver) is not ("expert" or "novice")) r.AddError($"--driver takes expert or novice, not '{r.GetValue(driver)}'");
                else if (!r.GetValue(autopilot)) r.AddError("--driver needs --autopilot");
            }
            if (r.GetValue(mixWav) != null && !r.GetValue(headless)) r.AddError("--mix-wav needs --headless (a window plays the sound on the sound card)");
            if (r.GetResult(level) != null && r.GetValue(scene) != null) r.AddError("--level and --scene exclude each other");
            // The number options are tested by presence, so --app-type 0 conflicts with --no-host
            // even though 0 is the documented default. The switches are tested by value.
            if (r.GetValue(noHost) && (r.GetResult(appType) != null || r.GetValue(adSdkFirst) || r.GetValue(moreGames) || r.GetResult(language) != null || r.GetValue(unattended)))
                r.AddError("--no-host excludes the host's other options");
            if (r.GetValue(switchServer) is { } server && !IsServerAddress(server))
                r.AddError($"--switch-server '{server}' is not an http:// or https:// address");
        });
        // Runs on Invoke, after validation has passed; the number returned by run is passed back
        // as the exit code.
        root.SetAction(r =>
        {
            // These stay in force when --size is absent. TryParseSize overwrites both as soon as
            // it is called, so it is called only for a given size, which the validator has already
            // accepted.
            var w = 1280;
            var h = 720;
            if (r.GetValue(size) is { } s) TryParseSize(s, out w, out h);
            // Requests keep the order of the command line; they are not sorted by time.
            var list = new List<ScreenshotRequest>();
            foreach (var shot in r.GetValue(shots) ?? [])
                if (TryParseShot(shot, out var req)) list.Add(req);
            // Null in a nullable member means the option was not given, which the receiver must
            // tell apart from a real 0. WindowGiven is true even for --windowed alone or a size
            // equal to the default, because it records that the user chose, not what was chosen.
            return run(new DesktopOptions
            {
                Headless = r.GetValue(headless),
                Fullscreen = r.GetValue(fullscreen),
                WindowGiven = r.GetValue(size) != null || r.GetValue(fullscreen) || r.GetValue(windowed),
                Width = w,
                Height = h,
                RunFor = r.GetValue(runFor),
                Screenshots = list,
                Msaa = r.GetValue(msaa) ?? 0,
                Vsync = !r.GetValue(noVsync),
                Scene = r.GetValue(scene),
                ResourceMode = r.GetValue(resourceMode) == "updatable" ? ResourceMode.Updatable : ResourceMode.Package,
                Level = r.GetValue(level),
                Bus = r.GetValue(bus),
                Autopilot = r.GetValue(autopilot),
                NoviceDriver = r.GetValue(driver) == "novice",
                MixWav = r.GetValue(mixWav),
                FullDetail = r.GetValue(detail) == "full",
                Host = new HostOverrides
                {
                    AppType = r.GetValue(appType),
                    AdSdkFirst = r.GetValue(adSdkFirst),
                    MoreGames = r.GetValue(moreGames),
                    Language = r.GetValue(language),
                    NoHost = r.GetValue(noHost),
                    Unattended = r.GetValue(unattended),
                    MiniGame = r.GetValue(miniGame),
                    SwitchServer = r.GetValue(switchServer),
                },
            });
        });
        return root;
    }

    /// <summary>The game's levels, "Level 1" to "Level N", one per level description.</summary>
    public const int LevelCount = TesselGame.GameContent.LevelCount;

    /// <summary>The line after a command-line error, instead of the whole help.</summary>
    public const string HelpHint = "Run with --help to see every option.";

    // Numbers are read here so an error says in words what the option takes, not which type failed to parse.
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult result, string name, string takes, int min, int max)
    {
        // With no token the text is empty, which never parses, so that case ends in the error
        // below.
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Decimals, spaces, thousands separators and numbers too large for an int fail to parse; a
        // minus sign does parse, and the range then decides. For --level, "0" parses but falls
        // below the minimum of 1.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        // The null returned after this is not an answer: the recorded error makes a later GetValue
        // on the option throw.
        result.AddError($"{name} takes {takes}; '{text}' is not one");
        return null;
    }

    private static double? Number(System.CommandLine.Parsing.ArgumentResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // The invariant culture makes "1.5" mean the same on every system, and "1e2" is read as
        // 100. NaN fails the comparison with 0, and infinity is stopped by IsFinite.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && double.IsFinite(value)) return value;
        result.AddError($"{name} takes a number of seconds, 0 or more; '{text}' is not one");
        return null;
    }

    /// <summary>
    /// Parses and runs: a command line with errors prints each error and one line pointing to --help (not the
    /// whole help) and returns <see cref="TesselGame.GameExitCode.CommandLineError"/> without starting anything.
    /// </summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run, TextWriter? errors = null)
    {
        var parsed = Build(run).Parse(args);
        // Invoke runs the action set in Build, and through it the callback; --help is also
        // answered in there, without reaching the callback.
        if (parsed.Errors.Count == 0) return parsed.Invoke();
        errors ??= Console.Error;
        foreach (var error in parsed.Errors) errors.WriteLine(error.Message);
        errors.WriteLine(HelpHint);
        return (int)TesselGame.GameExitCode.CommandLineError;
    }

    /// <summary>
    /// Null means either not given or not parsable. The validator can treat both alike, since a
    /// parse failure already has its own message: --msaa 5 is reported once, by the parser.
    /// </summary>
    private static int? ValueOrNull(System.CommandLine.Parsing.CommandResult r, Option<int?> option)
    {
        try
        {
            return r.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The scheme test is needed because other absolute addresses parse too, including file paths
    /// on some systems. A host and port without a scheme is refused as well.
    /// </summary>
    public static bool IsServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Go by the return value, not the numbers: "100x720" returns false yet leaves 100 and 720 in
    /// the out parameters.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front, because the chain below stops at the first failure and may
        // never reach height.
        width = height = 0;
        // Lowering the case lets "1280X720" through. A second x, as in "1280x720x2", gives three
        // parts and is refused.
        var parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only, so signs and spaces are refused.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    public static bool TryParseShot(string text, out ScreenshotRequest request)
    {
        // The request is null whenever the method returns false, despite its non-nullable type;
        // use it only after true.
        request = null!;
        // The first equals sign splits the text, so "2.5=a=b.png" means 2.5 seconds and the path
        // "a=b.png". The next line refuses an empty time or an empty path.
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || eq == text.Length - 1) return false;
        if (!double.TryParse(text[..eq], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0) return false;
        var path = text[(eq + 1)..];
        // Only the ending is checked, in any case; whether the folder exists or can be written is
        // not looked at here.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
        request = new ScreenshotRequest(at, path);
        return true;
    }
}
