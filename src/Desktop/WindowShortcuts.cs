using System.Globalization;
using Cobble.Input;
using Cobble.Logging;
using Cobble.Storage;

namespace BusCity.Desktop;

/// <summary>
/// Keys every desktop window answers, whatever scene runs: F11 and Alt+Enter toggle full screen (the window comes
/// back at the size it had), F12 saves a screenshot into the game's data folder (screenshots/), F3 shows or hides
/// the frame-rate display.
/// </summary>
public sealed class WindowShortcuts
{
    private readonly Engine _engine;
    private readonly string _screenshotFolder;
    private int _windowedWidth;
    private int _windowedHeight;

    public WindowShortcuts(Engine engine, string screenshotFolder)
    {
        _engine = engine;
        _screenshotFolder = screenshotFolder;
        _windowedWidth = engine.Graphics.Width;
        _windowedHeight = engine.Graphics.Height;
    }

    /// <summary>The folder F12 writes to: screenshots/ under the game's data folder.</summary>
    public static string DefaultScreenshotFolder(string appName) => Path.Combine(UserFolders.DataHome(appName), "screenshots");

    /// <summary>Told the new state after each toggle, so the stored options show what the window does.</summary>
    public Action<bool>? FullscreenChanged { get; init; }

    /// <summary>Called when F3 is pressed (the owner flips the frame-rate display option).</summary>
    public Action? FrameRateToggled { get; init; }

    /// <summary>Last file F12 asked for, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Reads this frame's keys; call once per frame.</summary>
    public void Tick()
    {
        var input = _engine.Input;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyPressed(Key.F11) || (alt && input.GetKeyPressed(Key.Enter))) ToggleFullscreen();
        if (input.GetKeyPressed(Key.F12)) TakeScreenshot(CalendarClock.LocalNow.DateTime);
        if (input.GetKeyPressed(Key.F3)) FrameRateToggled?.Invoke();
    }

    public void ToggleFullscreen()
    {
        var graphics = _engine.Graphics;
        if (graphics.IsFullscreen)
        {
            graphics.SetFullscreen(false);
            graphics.SetWindowSize(_windowedWidth, _windowedHeight);
            Log.Info(LogChannel.App, $"window: {_windowedWidth}x{_windowedHeight}");
            FullscreenChanged?.Invoke(false);
        }
        else
        {
            _windowedWidth = graphics.Width;
            _windowedHeight = graphics.Height;
            graphics.SetFullscreen(true);
            Log.Info(LogChannel.App, "window: full screen");
            FullscreenChanged?.Invoke(true);
        }
    }

    /// <summary>Asks the renderer for a screenshot of the next frame into the screenshot folder.</summary>
    public void TakeScreenshot(DateTime now)
    {
        try
        {
            Directory.CreateDirectory(_screenshotFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannel.App, $"screenshot not saved: cannot create {_screenshotFolder} ({ex.Message})");
            return;
        }
        var name = "BusCity-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(_screenshotFolder, name);
        _engine.Rendering.RequestScreenshot(path);
        LastScreenshot = path;
        Log.Info(LogChannel.App, $"screenshot: {path}");
    }
}
