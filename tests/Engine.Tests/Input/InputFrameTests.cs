/*
 * Checks that the engine itself refreshes input before components run. A KeyWatcher counts pressed
 * and held frames in its OnFrame while a scripted device holds a key down.
 */
using Cobble.Input;

namespace Cobble.Tests.Input;

public sealed class InputFrameTests
{
    private sealed class KeyWatcher : Component
    {
        public int Presses;
        public int HeldFrames;

        protected override void OnFrame()
        {
            if (Engine.Input.GetKeyPressed(Key.Space)) Presses++;
            if (Engine.Input.GetKey(Key.Space)) HeldFrames++;
        }
    }

    [Fact]
    public void The_engine_reads_input_at_the_start_of_every_frame_before_components_run()
    {
        var device = new ScriptedInputDevice();
        using var engine = new Engine(new EngineOptions { Clock = new ManualClock(), Input = device });
        engine.Scenes.CreateScene("Input");
        var watcher = engine.CreateObject("watcher").AddComponent<KeyWatcher>();
        engine.StepFrame(1f / 60f);

        device.Press(Key.Space);
        engine.StepFrame(1f / 60f);
        // The press is seen in the very frame that follows it; had input been read after the
        // components, both counts would still be 0.
        Assert.Equal((1, 1), (watcher.Presses, watcher.HeldFrames));

        engine.StepFrame(1f / 60f);
        engine.StepFrame(1f / 60f);
        // The key is never let go, so held frames grow to 3 while the press counts once.
        Assert.Equal((1, 3), (watcher.Presses, watcher.HeldFrames));
    }
}
