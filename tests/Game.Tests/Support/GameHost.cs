using Cobble;

namespace TesselGame.Tests.Support;

/// <summary>A headless engine on a manual clock with a root object for framework services, reading the app's copied assets.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost()
    {
        Engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        Engine.Scenes.CreateScene("Root");
        Root = Engine.CreateObject("Root");
        Root.KeepAcrossScenes();
    }

    public Engine Engine { get; }
    public SceneObject Root { get; }

    public T Add<T>() where T : Component, new() => Root.AddComponent<T>();

    public void Dispose() => Engine.Dispose();
}
