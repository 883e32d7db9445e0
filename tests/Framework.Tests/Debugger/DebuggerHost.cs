using System.Numerics;
using Cobble;
using Cobble.Input;
using Cobble.Rendering;
using Trellis.Debugger;

namespace Trellis.Tests.Debugger;

/// <summary>A headless engine with scripted input and a debugger service on its root object.</summary>
internal sealed class DebuggerHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public DebuggerHost(IGraphicsDevice? graphics = null)
    {
        Graphics = graphics ?? new RecordingGraphicsDevice();
        Engine = new Engine(new EngineOptions { Clock = new ManualClock(), Input = Input, Graphics = Graphics });
        Engine.Scenes.CreateScene("Root");
        Root = Engine.CreateObject("Root");
        Root.KeepAcrossScenes();
        Debugger = Root.AddComponent<DebuggerService>();
    }

    public ScriptedInputDevice Input { get; } = new();
    public IGraphicsDevice Graphics { get; }
    public RecordingGraphicsDevice Recording => (RecordingGraphicsDevice)Graphics;
    public Engine Engine { get; }
    public SceneObject Root { get; }
    public DebuggerService Debugger { get; }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(Frame);
    }

    /// <summary>Presses <paramref name="key"/> for one frame, then lets go for one.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Frames();
        Input.Release(key);
        Frames();
    }

    /// <summary>Left press at <paramref name="down"/> for a frame, release at <paramref name="up"/> (default: the same place).</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        Input.MousePosition = down;
        Input.SetMouseButton(MouseButton.Left, true);
        Frames();
        Input.MousePosition = up ?? down;
        Input.SetMouseButton(MouseButton.Left, false);
        Frames();
    }

    /// <summary>Clicks the control labelled <paramref name="text"/> as drawn in the last frame.</summary>
    public void Click(string text) => Click(Recording.PointOn(text));

    public void Dispose() => Engine.Dispose();
}
