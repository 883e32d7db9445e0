using System.Runtime.CompilerServices;
using Cobble;

namespace Trellis;

/// <summary>
/// The framework's services of one running engine, looked up by exact type. Services register
/// themselves when they are created and leave when destroyed; a missing one answers null.
/// </summary>
public sealed class ServiceRegistry
{
    private static readonly ConditionalWeakTable<Engine, ServiceRegistry> Registries = new();
    private readonly Dictionary<Type, Component> _services = [];
    private readonly List<Component> _ordered = [];

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static ServiceRegistry For(Engine engine) => Registries.GetValue(engine, static _ => new ServiceRegistry());

    /// <summary>Services in the order they registered.</summary>
    public IReadOnlyList<Component> All => _ordered;

    public void Register(Component service)
    {
        var type = service.GetType();
        if (_services.TryGetValue(type, out var existing) && existing != service)
        {
            Cobble.Logging.Log.Error(Cobble.Logging.LogChannel.Framework, $"a second {type.Name} tried to register; the first one stays");
            return;
        }
        _services[type] = service;
        if (!_ordered.Contains(service)) _ordered.Add(service);
    }

    public void Unregister(Component service)
    {
        var type = service.GetType();
        if (_services.TryGetValue(type, out var existing) && existing == service) _services.Remove(type);
        _ordered.Remove(service);
    }

    /// <summary>The service of exactly this type, or null.</summary>
    public T? Get<T>() where T : Component => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of exactly this type, or null.</summary>
    public Component? Get(Type type) => _services.TryGetValue(type, out var s) ? s : null;
}
