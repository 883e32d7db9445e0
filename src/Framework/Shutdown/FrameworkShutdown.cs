using Cobble;
using Cobble.Logging;

namespace Trellis;

/// <summary>
/// Shuts the framework down, then restarts the app from its first scene or quits. The app gives the root
/// object that carries the services through <see cref="RootObject"/> when that object is created.
/// </summary>
public static class FrameworkShutdown
{
    private static volatile SceneObject? s_rootObject;

    /// <summary>The object carrying the services (set by the app when its root object is created); cleared by a shutdown.</summary>
    public static SceneObject? RootObject
    {
        get => s_rootObject;
        set => s_rootObject = value;
    }

    /// <summary>Raised on the main thread at the start of every shutdown, before the services stop.</summary>
    public static event Action<ShutdownType>? ShuttingDown;

    /// <summary>Shuts down the framework whose root object is <see cref="RootObject"/>. Logs and does nothing when none is set.</summary>
    public static void Shutdown(ShutdownType type)
    {
        var root = s_rootObject;
        if (root == null || root.IsDestroyed)
        {
            Log.Error(LogChannel.Framework, $"shutdown ({type}) ignored: no live root object is set");
            return;
        }
        Shutdown(root.Engine, type);
    }

    /// <summary>
    /// Shuts the services of <paramref name="engine"/> down: every <see cref="IShutdownListener"/> among
    /// them stops (newest first: procedures leave with isShutdown true, the event queue is dropped) and the
    /// root object is destroyed at the end of the frame, so the services unregister. Then, for
    /// <see cref="ShutdownType.Restart"/>, the first scene loads again; for <see cref="ShutdownType.Quit"/>
    /// the engine quits. A second shutdown in the same frame is ignored.
    /// </summary>
    public static void Shutdown(Engine engine, ShutdownType type)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = FindRoot(engine);
        if (root != null && root.IsDestroyed)
        {
            Log.Warning(LogChannel.Framework, $"shutdown ({type}) ignored: the framework is already shutting down");
            return;
        }
        Log.Info(LogChannel.Framework, $"framework shutdown: {type}");
        try
        {
            ShuttingDown?.Invoke(type);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, "a shutdown listener threw", ex);
        }
        StopServices(engine);
        if (root != null)
        {
            root.Destroy();
            if (ReferenceEquals(s_rootObject, root)) s_rootObject = null;
        }
        else
        {
            Log.Warning(LogChannel.Framework, "framework shutdown: no root object found; services stay in place");
        }
        switch (type)
        {
            case ShutdownType.Restart:
                // Loads run after the frame's destroys, so the old services are gone when the new ones register.
                if (engine.Scenes.GetNameByBuildIndex(0) == null)
                    Log.Error(LogChannel.Framework, "framework restart: the build list has no first scene to load");
                else
                    engine.Scenes.Load(0);
                break;
            case ShutdownType.Quit:
                engine.Quit();
                break;
        }
    }

    private static void StopServices(Engine engine)
    {
        var services = ServiceRegistry.For(engine).All;
        // Copy: a service may leave the registry while it stops.
        var listeners = new List<IShutdownListener>();
        for (var i = services.Count - 1; i >= 0; i--)
            if (services[i] is IShutdownListener l) listeners.Add(l);
        foreach (var l in listeners)
        {
            try
            {
                l.OnFrameworkShutdown();
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Framework, $"framework shutdown: {l.GetType().Name} threw while stopping", ex);
            }
        }
    }

    // The root the app gave, when it belongs to this engine; else the object that carries the first service.
    private static SceneObject? FindRoot(Engine engine)
    {
        var root = s_rootObject;
        if (root != null && root.Engine == engine && !root.IsGone) return root;
        var services = ServiceRegistry.For(engine).All;
        return services.Count > 0 ? services[0].Owner.Transform.Root.Owner : null;
    }
}
