using Cobble.Input;
using Cobble.Platform.Null;

namespace BusCity.Desktop.Tests.Window;

/// <summary>
/// The frame-rate display: empty while its option is off, F3 flips the option, and once shown it reads frames a
/// second and the frame's stage times without allocating.
/// </summary>
public sealed class FrameRateOverlayTests : IDisposable
{
    private readonly ScriptedInputDevice _input = new();
    private readonly NullGraphicsDevice _graphics = new(1280, 720);
    private readonly ManualClock _clock = new();
    private readonly Engine _engine;
    private bool _shown;

    public FrameRateOverlayTests() => _engine = new Engine(new EngineOptions { Clock = _clock, Graphics = _graphics, Input = _input });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void F3_shows_the_display_which_then_reads_the_frame_rate_without_allocating()
    {
        var overlay = new FrameRateOverlay(_engine, () => _shown);
        overlay.Install();
        var shortcuts = new WindowShortcuts(_engine, Path.GetTempPath()) { FrameRateToggled = () => _shown = !_shown };
        Frames(10);
        Assert.True(overlay.Text.IsEmpty);

        _input.Press(Key.F3);
        _engine.StepFrame(0.02f);
        shortcuts.Tick();
        _input.Release(Key.F3);
        Assert.True(_shown);

        // 50 frames of 20 ms: 50 frames a second once half a second has been averaged.
        Frames(50);
        var text = overlay.Text.ToString();
        Assert.StartsWith("50 fps", text);
        Assert.Contains(" ms  physics ", text);
        Assert.EndsWith(" ms", text);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _engine.StepFrame(0.02f);
    }
}
