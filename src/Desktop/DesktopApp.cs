using Cobble.Audio;
using Cobble.Audio.Mixing;
using BusCity.Desktop.CommandLine;
using BusCity.Desktop.Host;
using Cobble.Input;
using Cobble.Logging;
using Cobble.Platform.Null;
using Cobble.Platform.Offline;
using Cobble.Platform.Raylib;
using Cobble.Rendering;
using Cobble.Scenes;
using Cobble.Storage;

namespace BusCity.Desktop;

/// <summary>Builds the engine for this machine (a window or headless), loads the first scene and runs the frame loop.</summary>
public static class DesktopApp
{
    public const string AppName = "BusCity";

    public static int Run(DesktopOptions options)
    {
        Log.OpenFile(Log.DefaultFilePath(AppName));
        try
        {
            StartupCompileProfile.Start(options.Headless);
            if (!options.Headless)
            {
                // The native libraries' own messages go to the log file from the first one on.
                RaylibNativeLog.Install();
                if (DisplayProbe.WhyNoDisplay() is { } why) return StartupFailed($"cannot open a window: {why}. Run it with --headless to play without a window");
            }
            Log.Info(LogChannel.App, $"starting {AppName}; log file {Log.FilePath ?? "(none, see above)"}");
            return RunEngine(options);
        }
        catch (WindowUnavailableException ex)
        {
            return StartupFailed($"cannot open a window: {ex.Message}. Run it with --headless to play without a window");
        }
        catch (Exception ex)
        {
            CrashReport.Write(ex, Log.FilePath, Console.Error);
            return (int)TesselGame.GameExitCode.Crash;
        }
        finally
        {
            Log.Shutdown();
        }
    }

    /// <summary>One line on the terminal and in the log, and the start-up error's exit code.</summary>
    private static int StartupFailed(string what)
    {
        var code = (int)TesselGame.GameExitCode.StartupError;
        Console.Error.WriteLine($"{AppName} {what} (exit {code}).");
        Log.Library(LogLevel.Error, $"start-up failed: {what} (exit {code})");
        return code;
    }

    private static int RunEngine(DesktopOptions options)
    {
        // The store is opened first: the window's anti-aliasing comes from the Display option.
        var store = KeyValueStore.OpenDefault(AppName);
        IGraphicsDevice graphics;
        IAudioDevice audio;
        MixRecording? mixRecording = null;
        IInputDevice input;
        if (options.Headless)
        {
            graphics = new NullGraphicsDevice(options.Width, options.Height);
            // The offline device mixes what a sound card would play, so a headless run can be listened to.
            var offline = new OfflineAudioDevice();
            if (options.MixWav != null) offline.Sink = mixRecording = new MixRecording(offline.SampleRate, MaxMixWavSeconds);
            audio = offline;
            input = new NullInputDevice();
        }
        else
        {
            graphics = new RaylibGraphicsDevice(options.Width, options.Height, AppName, options.Fullscreen, resizable: true, options.Msaa ?? StoredMsaa(store), options.Vsync);
            audio = new RaylibAudioDevice();
            input = new RaylibInputDevice();
        }

        var host = CreateHost(options.Host);
        // A headless autopilot run goes as fast as the machine allows, on fixed frames of one physics step.
        var fastClock = options.Headless && options.Autopilot ? new ManualClock() : null;
        using var engine = new Engine(new EngineOptions
        {
            AppName = AppName,
            Clock = fastClock,
            Graphics = graphics,
            Audio = audio,
            Input = input,
            Store = store,
            Host = host,
        });
        engine.Rendering.SkipWorldWhenHeadless = options.Headless;
        engine.Rendering.FullDetail = options.FullDetail;
        // QA compares saved frames: the line names what the frame drew, in the App channel that levels keep on.
        engine.Rendering.ScreenshotSaved += path =>
        {
            var stats = engine.Rendering.Stats;
            Log.Info(LogChannel.App, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"screenshot saved: {path} ({stats.DrawCalls} renderers drawn, {stats.LowDetail} in a cheaper version, {stats.Triangles} triangles)"));
        };
        // The game's one engine: when the menu mutes its engine channel, the whole process's log follows.
        Log.ProcessScope = engine.LogScope;
        if (host != null)
        {
            host.Attach(engine);
            new HostOverlay(host, engine).Install();
        }
        // Scene files name components of every layer: engine, framework, game and this executable.
        ComponentTypes.Register(typeof(Trellis.FrameworkService).Assembly);
        ComponentTypes.Register(typeof(TesselGame.XORUtil).Assembly);
        ComponentTypes.Register(typeof(DesktopApp).Assembly);
        SceneFiles.Install(engine);

        engine.StartupLogo.Show(engine);
        // The level's chase camera puts the stored bus on the road when the level starts.
        if (options.Bus is { } bus) engine.Store?.SetInt(TesselGame.GamePrefs.MyBus, bus);
        var first = options.Level is { } level
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}", level)
            : options.Scene ?? engine.Scenes.GetNameByBuildIndex(0);
        // How long the first scene takes from the start of its load to the end of its first drawn frame (the bench reads this line).
        var loadWatch = System.Diagnostics.Stopwatch.StartNew();
        void FirstFrameDrawn()
        {
            engine.AfterDraw -= FirstFrameDrawn;
            Log.Info(LogChannel.App, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"first scene '{first}': first frame {loadWatch.Elapsed.TotalMilliseconds:0} ms after its load began"));
        }
        engine.AfterDraw += FirstFrameDrawn;
        if (first == null || engine.Scenes.LoadImmediately(first) == null)
        {
            Log.Error(LogChannel.App, $"the first scene '{first ?? "(build list empty)"}' could not be loaded");
            return (int)TesselGame.GameExitCode.StartupError;
        }
        ApplyResourceMode(engine, options.ResourceMode);
        ApplyHostKind(engine, options.Host);

        // The stored window (the options screen's) unless the command line chose one; F11 keeps it in step.
        var display = TesselGame.GameOptions.For(engine);
        if (!options.Headless && !options.WindowGiven) display.ApplyDisplay(engine.Graphics);
        var shortcuts = new WindowShortcuts(engine, WindowShortcuts.DefaultScreenshotFolder(AppName))
        {
            FullscreenChanged = on => display.Fullscreen = on,
            FrameRateToggled = () =>
            {
                display.ShowFrameRate = !display.ShowFrameRate;
                display.Save();
            },
        };
        if (!options.Headless) new FrameRateOverlay(engine, () => display.ShowFrameRate).Install();
        if (options.Autopilot)
        {
            var code = RunAutopilot(engine, options, fastClock);
            WriteMix(mixRecording, options.MixWav);
            return code;
        }

        var pacer = new HeadlessPacer(60);
        var shots = new Queue<ScreenshotRequest>(options.Screenshots.OrderBy(s => s.AtSeconds));
        engine.Run(() =>
        {
            var t = engine.Time.RealTimeSinceStartup;
            shortcuts.Tick();
            while (shots.Count > 0 && shots.Peek().AtSeconds <= t)
            {
                var shot = shots.Dequeue();
                engine.Rendering.RequestScreenshot(Path.GetFullPath(shot.Path));
            }
            if (options.Headless) pacer.Wait();
            return options.RunFor == null || t < options.RunFor.Value;
        });
        engine.Store?.Save();
        WriteMix(mixRecording, options.MixWav);
        Log.Info(LogChannel.App, "stopped");
        return (int)TesselGame.GameExitCode.Ok;
    }

    /// <summary>Longest headless mix that --mix-wav keeps (about 200 MB of samples).</summary>
    private const float MaxMixWavSeconds = 600f;

    private static void WriteMix(MixRecording? recording, string? path)
    {
        if (recording == null || path == null) return;
        try
        {
            using (var file = File.Create(Path.GetFullPath(path))) recording.WriteWav(file);
            var dropped = recording.DroppedFrames > 0 ? $"; the {recording.DroppedFrames / (float)recording.SampleRate:0.0} s after the first {MaxMixWavSeconds:0} s were not kept" : "";
            // Past the first second (the level's sounds start on its first frames), any hole a player would hear.
            var (quiet, at) = MixAnalysis.LongestSilence(recording.Samples, recording.SampleRate);
            Console.WriteLine($"mix: {recording.Seconds:0.00} s written to {path}; longest run below -60 dBFS after the first second: {quiet * 1000f / recording.SampleRate:0.0} ms at {at / (float)recording.SampleRate:0.000} s{dropped}");
            Log.Info(LogChannel.App, $"mix: {recording.Seconds:0.00} s written to '{LogText.Outside(path)}'{dropped}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"mix: could not write {path}: {ex.Message}");
            Log.Error(LogChannel.App, $"mix: could not write '{LogText.Outside(path)}': {LogText.Outside(ex.Message)}");
        }
    }

    /// <summary>Sets the first scene's resource loader to the mode the command line chose (before its first frame).</summary>
    private static void ApplyResourceMode(Engine engine, Trellis.Resources.ResourceMode mode)
    {
        var resources = Trellis.ServiceRegistry.For(engine).Get<Trellis.Resources.ResourceService>();
        if (resources == null)
        {
            if (mode != Trellis.Resources.ResourceMode.Package) Log.Warning(LogChannel.App, $"--resource-mode {mode}: the first scene has no resource loader; ignored");
            return;
        }
        resources.ResourceMode = mode;
        Log.Info(LogChannel.App, $"resource mode {mode}{(mode == Trellis.Resources.ResourceMode.Package ? "" : $", downloads in '{resources.ReadWritePath}'")}");
    }

    /// <summary>
    /// Before the first frame: with --mini-game the ad component is handed the desktop's mini-game platform
    /// (kept at start-up as a supplied platform is); with --switch-server the build's addresses move there.
    /// </summary>
    private static void ApplyHostKind(Engine engine, HostOverrides host)
    {
        var services = Trellis.ServiceRegistry.For(engine);
        if (host.SwitchServer is { } server)
        {
            var builtin = services.Get<TesselGame.BuiltinDataComponent>();
            if (builtin != null) builtin.SwitchServerOverride = server;
            else Log.Warning(LogChannel.App, "--switch-server: the first scene has no build data; ignored");
        }
        if (!host.MiniGame) return;
        var ad = services.Get<TesselGame.AdComponent>();
        if (ad == null)
        {
            Log.Warning(LogChannel.App, "--mini-game: the first scene has no ad component; ignored");
            return;
        }
        ad.CurrentGamePlatformType = TesselGame.GamePlatform.IOS;
        ad.SupplyPlatform(new DesktopMiniGamePlatform(engine));
        Log.Info(LogChannel.App, "mini-game host: the remote switch runs against the switch server");
    }

    /// <summary>Real seconds a windowed autopilot run stays up after the level ended (the completion dialog comes 4 s after parking).</summary>
    private const double WindowedAutopilotLingerSeconds = 6.5;

    /// <summary>4x multisampling unless the stored Display option turned anti-aliasing off (a bad value keeps it on).</summary>
    private static int StoredMsaa(KeyValueStore? store) =>
        store != null && store.HasKey(TesselGame.GameOptions.SettingNames.AntiAliasing) && store.GetInt(TesselGame.GameOptions.SettingNames.AntiAliasing, 1) == 0 ? 0 : 4;

    /// <summary>
    /// Lets the autopilot drive the loaded level until it ends; the exit code is the run's
    /// <see cref="TesselGame.GameExitCode"/> and the reason goes to the console and the log.
    /// </summary>
    private static int RunAutopilot(Engine engine, DesktopOptions options, ManualClock? fastClock)
    {
        engine.Store?.SetInt(TesselGame.GamePrefs.MyLevel, options.Level ?? 1);
        var session = engine.CreateObject("Autopilot Session").AddComponent<TesselGame.AutopilotSession>();
        if (options.NoviceDriver) session.Skill = TesselGame.DriverSkill.Novice;
        var shots = new Queue<ScreenshotRequest>(options.Screenshots.OrderBy(s => s.AtSeconds));
        // In a window the run stays up a little after the end, so the watcher sees the level's own
        // complete or game-over dialog; headless runs end at once.
        var finishedAt = double.NaN;
        bool KeepGoing()
        {
            var t = fastClock != null ? engine.Time.GameTime : engine.Time.RealTimeSinceStartup;
            while (shots.Count > 0 && shots.Peek().AtSeconds <= t)
                engine.Rendering.RequestScreenshot(Path.GetFullPath(shots.Dequeue().Path));
            if (options.RunFor != null && t >= options.RunFor.Value) return false;
            if (!session.Finished) return true;
            if (fastClock != null) return false;
            if (double.IsNaN(finishedAt)) finishedAt = t;
            return t - finishedAt < WindowedAutopilotLingerSeconds;
        }
        if (fastClock != null)
        {
            // Game time over wall time from the level's first frame to its end (the load is timed on its own).
            var startGame = engine.Time.GameTime;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (KeepGoing() && !engine.QuitRequested) engine.StepFrame(engine.Time.PhysicsStep);
            var played = engine.Time.GameTime - startGame;
            var speed = played / Math.Max(1e-6, wall.Elapsed.TotalSeconds);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"autopilot: {speed:0}x real time ({played:0.0} s of game in {wall.Elapsed.TotalSeconds:0.000} s)"));
        }
        else
        {
            engine.Run(KeepGoing);
        }
        var code = session.Finished ? session.ExitCode : (int)TesselGame.GameExitCode.StoppedEarly;
        var reason = session.Finished ? session.Reason : "stopped before the level ended";
        if (session.Finished && session.TimerLeft >= 0) reason += $", {session.GameSeconds:0.0} s driven, {session.TimerLeft} s left of {session.TimerAtStart} s";
        Console.WriteLine($"autopilot: {reason} (exit {code})");
        Log.Info(LogChannel.App, $"autopilot run ended: {reason} (exit {code})");
        return code;
    }

    /// <summary>The desktop host from its settings file and the command line, or none with --no-host.</summary>
    private static DesktopHost? CreateHost(HostOverrides overrides)
    {
        if (overrides.NoHost)
        {
            Log.Info(LogChannel.App, "running without a host (--no-host): every host call fails and answers its default");
            return null;
        }
        HostSettings file;
        try
        {
            file = HostSettingsFile.Load(HostSettingsFile.DefaultPath(AppName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning(LogChannel.App, $"host settings folder unavailable ({ex.Message}); using the defaults");
            file = new HostSettings();
        }
        var settings = overrides.ApplyTo(file);
        Log.Info(LogChannel.App, $"desktop host: app type {settings.AppType}, ad SDK first {settings.AdSdkFirst}, more games {settings.MoreGamesAllowed}, language {(settings.Language is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "the game's")}{(settings.Unattended ? ", unattended" : "")}{(settings.MiniGame ? ", mini-game host" : "")}");
        return new DesktopHost(settings);
    }
}
