using Cobble;
using Cobble.Scenes;

namespace Trellis.Tests.Support;

/// <summary>A headless engine on a manual clock with a root object that carries framework services.</summary>
internal sealed class FrameworkHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public FrameworkHost(string? assetsRoot = null)
    {
        Clock = new ManualClock();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            AssetsRoot = assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        Scenes = new CodeSceneSource();
        Engine.Scenes.AddSource(Scenes);
        Engine.Scenes.CreateScene("Root");
        Root = Engine.CreateObject("Root");
        Root.KeepAcrossScenes();
    }

    public ManualClock Clock { get; }
    public Engine Engine { get; }
    public SceneObject Root { get; }
    public CodeSceneSource Scenes { get; }
    public ServiceRegistry Registry => ServiceRegistry.For(Engine);

    /// <summary>Adds a service component to the root object.</summary>
    public T Add<T>() where T : Component, new() => Root.AddComponent<T>();

    public void Frames(int count, float step = Frame)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(step);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Background work (file reads, HTTP) needs
    /// wall-clock time, so once <paramref name="maxFrames"/> frames have run it keeps stepping with a
    /// short real pause between frames, for up to <paramref name="realSeconds"/> seconds.
    /// </summary>
    public void FramesUntil(Func<bool> condition, int maxFrames = 600, float step = Frame, double realSeconds = 15)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Engine.StepFrame(step);
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < realSeconds)
        {
            Thread.Sleep(2);
            Engine.StepFrame(step);
        }
        Assert.True(condition(), $"condition not met within {maxFrames} frames and {realSeconds} s");
    }

    public void Dispose() => Engine.Dispose();
}
