using Cobble;

namespace Trellis;

/// <summary>
/// Base of every service component: it joins the engine's <see cref="ServiceRegistry"/> when it
/// is created and leaves it when destroyed. Services live on the root object of the first scene.
/// </summary>
public abstract class FrameworkService : Component
{
    /// <summary>The registry this service is in.</summary>
    protected ServiceRegistry Registry => ServiceRegistry.For(Engine);

    protected override void OnCreated() => Registry.Register(this);

    protected override void OnDestroyed() => Registry.Unregister(this);

    /// <summary>Another service of the same root, or null.</summary>
    protected T? Service<T>() where T : Component => Registry.Get<T>();
}
