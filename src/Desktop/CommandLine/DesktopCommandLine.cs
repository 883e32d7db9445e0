using System.CommandLine;
using System.Globalization;
using Cobble.Desktop.Host;
using Trellis.Resources;

namespace Cobble.Desktop.CommandLine;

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

    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen." };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT, for example 1280x720.", HelpName = "WxH" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, sound or input (servers, tests, benchmarks)." };
        var runFor = new Option<double?>("--run-for") { Description = "Exit after this many seconds of real time.", HelpName = "SECONDS" };
        var shots = new Option<string[]>("--screenshot-at")
        {
            Description = "Save the frame at SECONDS as FILE.png; repeatable.",
            HelpName = "SECONDS=FILE.png",
            AllowMultipleArgumentsPerToken = false,
        };
        var msaa = new Option<int>("--msaa") { Description = "Multisample anti-aliasing: 0 or 4.", DefaultValueFactory = _ => 0 };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display between frames." };
        var scene = new Option<string?>("--scene") { Description = "Start with this scene instead of the first one.", HelpName = "NAME" };
        var appType = new Option<int?>("--app-type") { Description = "The host's app type: 0 offline without ads (default), 1 ads on, 2 overseas.", HelpName = "N" };
        var adSdkFirst = new Option<bool>("--ad-sdk-first") { Description = "The host shows its splash ad before the login." };
        var moreGames = new Option<bool>("--more-games") { Description = "The host allows the page of more games." };
        var language = new Option<int?>("--language") { Description = "The host's language number: 0 simplified Chinese (default), 14 English.", HelpName = "N" };
        var noHost = new Option<bool>("--no-host") { Description = "Run without the desktop host: every host call fails and answers its default." };
        var unattended = new Option<bool>("--unattended") { Description = "The host agrees to the consent page and ends every ad and payment at once with success." };
        var resourceMode = new Option<string>("--resource-mode")
        {
            Description = "Where resources come from: package (shipped with the game, the default) or updatable (checked against the version server and downloaded before play).",
            HelpName = "package|updatable",
            DefaultValueFactory = _ => "package",
        };
        resourceMode.AcceptOnlyFromAmong("package", "updatable");
        var level = new Option<int?>("--level") { Description = "Start straight in the scene \"Level N\", skipping the start-up chain and the menu.", HelpName = "N" };
        var bus = new Option<int?>("--bus") { Description = "With --level: drive bus N (1 to 4) instead of the one chosen last in the showroom.", HelpName = "N" };
        var autopilot = new Option<bool>("--autopilot") { Description = "With --level: the autopilot drives the level; exit 0 when it is complete, non-zero with the reason otherwise. With --headless it runs on a fast fixed clock." };
        var driver = new Option<string>("--driver")
        {
            Description = "With --autopilot: who drives, the sure driver (expert, the default) or a first-time player at a keyboard (novice).",
            HelpName = "expert|novice",
            DefaultValueFactory = _ => "expert",
        };
        driver.AcceptOnlyFromAmong("expert", "novice");

        var root = new RootCommand(Description)
        {
            windowed, fullscreen, size, headless, runFor, shots, msaa, noVsync, scene,
            appType, adSdkFirst, moreGames, language, noHost, unattended, resourceMode, level, bus, autopilot, driver,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen exclude each other");
            if (r.GetValue(size) is { } s && !TryParseSize(s, out _, out _)) r.AddError($"--size '{s}' is not WIDTHxHEIGHT with both between 320 and 7680");
            // A value that did not parse is already reported by the parser; reading it again would throw.
            if (Safe(() => r.GetValue(runFor)) is < 0) r.AddError("--run-for must not be negative");
            if (Safe(() => (int?)r.GetValue(msaa)) is { } m && m is not (0 or 4)) r.AddError("--msaa must be 0 or 4");
            foreach (var shot in r.GetValue(shots) ?? [])
                if (!TryParseShot(shot, out _)) r.AddError($"--screenshot-at '{shot}' is not SECONDS=FILE.png");
            var appTypeValue = ValueOrNull(r, appType);
            var languageValue = ValueOrNull(r, language);
            if (appTypeValue is < 0) r.AddError("--app-type must not be negative");
            if (languageValue is < 0) r.AddError("--language must not be negative");
            var levelValue = ValueOrNull(r, level);
            if (levelValue is < 1) r.AddError("--level must be 1 or more");
            if (ValueOrNull(r, bus) is < 1 or > 4) r.AddError("--bus must be 1 to 4");
            if (r.GetResult(bus) != null && r.GetResult(level) == null) r.AddError("--bus needs --level N");
            if (r.GetValue(autopilot) && r.GetResult(level) == null) r.AddError("--autopilot needs --level N");
            if (r.GetResult(driver) != null && !r.GetValue(autopilot)) r.AddError("--driver needs --autopilot");
            if (r.GetResult(level) != null && r.GetValue(scene) != null) r.AddError("--level and --scene exclude each other");
            if (r.GetValue(noHost) && (r.GetResult(appType) != null || r.GetValue(adSdkFirst) || r.GetValue(moreGames) || r.GetResult(language) != null || r.GetValue(unattended)))
                r.AddError("--no-host excludes the host's other options");
        });
        root.SetAction(r =>
        {
            var w = 1280;
            var h = 720;
            if (r.GetValue(size) is { } s) TryParseSize(s, out w, out h);
            var list = new List<ScreenshotRequest>();
            foreach (var shot in r.GetValue(shots) ?? [])
                if (TryParseShot(shot, out var req)) list.Add(req);
            return run(new DesktopOptions
            {
                Headless = r.GetValue(headless),
                Fullscreen = r.GetValue(fullscreen),
                WindowGiven = r.GetValue(size) != null || r.GetValue(fullscreen) || r.GetValue(windowed),
                Width = w,
                Height = h,
                RunFor = r.GetValue(runFor),
                Screenshots = list,
                Msaa = r.GetValue(msaa),
                Vsync = !r.GetValue(noVsync),
                Scene = r.GetValue(scene),
                ResourceMode = r.GetValue(resourceMode) == "updatable" ? ResourceMode.Updatable : ResourceMode.Package,
                Level = r.GetValue(level),
                Bus = r.GetValue(bus),
                Autopilot = r.GetValue(autopilot),
                NoviceDriver = r.GetValue(driver) == "novice",
                Host = new HostOverrides
                {
                    AppType = r.GetValue(appType),
                    AdSdkFirst = r.GetValue(adSdkFirst),
                    MoreGames = r.GetValue(moreGames),
                    Language = r.GetValue(language),
                    NoHost = r.GetValue(noHost),
                    Unattended = r.GetValue(unattended),
                },
            });
        });
        return root;
    }

    // A number the parser could not read is already reported as an error; the checks then skip it.
    private static T? Safe<T>(Func<T?> read) where T : struct
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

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

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    public static bool TryParseShot(string text, out ScreenshotRequest request)
    {
        request = null!;
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || eq == text.Length - 1) return false;
        if (!double.TryParse(text[..eq], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0) return false;
        var path = text[(eq + 1)..];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
        request = new ScreenshotRequest(at, path);
        return true;
    }
}
