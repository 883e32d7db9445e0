using Cobble.Scenes;

namespace Cobble.Tests.Support;

/// <summary>A headless engine on a manual clock, with a code-built scene source for tests.</summary>
internal sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestEngine()
    {
        Clock = new ManualClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets") });
        Scenes = new CodeSceneSource();
        Engine.Scenes.AddSource(Scenes);
        Engine.Scenes.CreateScene("Test");
    }

    public ManualClock Clock { get; }
    public Engine Engine { get; }
    public CodeSceneSource Scenes { get; }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> of real time passed.</summary>
    public void Run(float seconds, float step = Frame)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++) Engine.StepFrame(step);
    }

    public void Frames(int count, float step = Frame)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(step);
    }

    public T Add<T>(string name = "obj") where T : Component, new() => Engine.CreateObject(name).AddComponent<T>();

    public void Dispose() => Engine.Dispose();
}
