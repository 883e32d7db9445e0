/*
 * Presses the window's shortcut keys through a scripted input device and checks full screen, the
 * reported changes and the screenshot paths. Tap plays a whole key press by ticking the engine and
 * then the shortcuts, and the null graphics device records what was requested.
 */
using Cobble.Input;
using Cobble.Platform.Null;

namespace BusCity.Desktop.Tests.Window;

public sealed class WindowShortcutsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInputDevice _input = new();
    private readonly NullGraphicsDevice _graphics = new(1280, 720);
    private readonly Engine _engine;
    private readonly WindowShortcuts _shortcuts;
    private readonly List<bool> _reported = [];

    public WindowShortcutsTests()
    {
        _engine = new Engine(new EngineOptions { Clock = new ManualClock(), Graphics = _graphics, Input = _input });
        _shortcuts = new WindowShortcuts(_engine, _folder) { FullscreenChanged = on => _reported.Add(on) };
    }

    public void Dispose()
    {
        _engine.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The engine ticks first so that the shortcuts see the new key state. The second pair of ticks
    /// lets the release register, so a later Tap counts as a fresh press.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var k in keys) _input.Press(k);
        _engine.Tick();
        _shortcuts.Tick();
        foreach (var k in keys) _input.Release(k);
        _engine.Tick();
        _shortcuts.Tick();
    }

    [Fact]
    public void F11_and_alt_enter_toggle_full_screen_and_the_window_comes_back_at_its_size()
    {
        Tap(Key.F11);
        Assert.True(_graphics.IsFullscreen);
        Tap(Key.LeftAlt, Key.Enter);
        Assert.False(_graphics.IsFullscreen);
        Assert.Equal((1280, 720), _graphics.RequestedWindowSize);

        // Enter alone is the game's key, not the window's.
        Tap(Key.Enter);
        Assert.False(_graphics.IsFullscreen);
        // Two entries for three taps: the lone Enter reported nothing.
        Assert.Equal([true, false], _reported);
    }

    [Fact]
    public void F12_asks_for_a_screenshot_in_the_screenshot_folder_under_a_new_name_each_time()
    {
        Tap(Key.F12);
        var first = _shortcuts.LastScreenshot;
        Assert.NotNull(first);
        Assert.Equal(Path.GetFullPath(_folder), Path.GetDirectoryName(first));
        Assert.EndsWith(".png", first);
        // The test never creates the folder, so the shortcut must have.
        Assert.True(Directory.Exists(_folder));

        _shortcuts.TakeScreenshot(new DateTime(2026, 1, 2, 3, 4, 5, 6));
        Assert.NotEqual(first, _shortcuts.LastScreenshot);
        // The time is fixed to pin the name: 3:04:05 and 6 ms become 030405-006.
        Assert.EndsWith("BusCity-20260102-030405-006.png", _shortcuts.LastScreenshot);
    }
}
