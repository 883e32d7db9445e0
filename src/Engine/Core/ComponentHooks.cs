/*
 * Uses reflection to find which Component hooks a type overrides, and caches the answer per type
 * as combinable flags. Engine.OnComponentAdded looks up the component's runtime type and adds it
 * only to the per-frame lists whose flag is set.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Cobble;

/// <summary>Which per-frame and physics hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    TriggerEntered = 8,
    TriggerStaying = 16,
    TriggerLeft = 32,
    CollisionEntered = 64,
    /// <summary>
    /// 8 + 16 + 32 + 64 = 120, so one &amp; test finds any of the four.
    /// </summary>
    PhysicsEvents = TriggerEntered | TriggerStaying | TriggerLeft | CollisionEntered,
}

internal static class ComponentHookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        // Names and parameter types must match Component's declarations; otherwise GetMethod
        // returns null and the hook is silently never flagged.
        if (Overrides(t, "OnFrame")) hooks |= ComponentHooks.Frame;
        if (Overrides(t, "OnPhysicsStep")) hooks |= ComponentHooks.PhysicsStep;
        if (Overrides(t, "OnLateFrame")) hooks |= ComponentHooks.LateFrame;
        if (Overrides(t, "OnTriggerEntered", typeof(Physics.Collider))) hooks |= ComponentHooks.TriggerEntered;
        if (Overrides(t, "OnTriggerStaying", typeof(Physics.Collider))) hooks |= ComponentHooks.TriggerStaying;
        if (Overrides(t, "OnTriggerLeft", typeof(Physics.Collider))) hooks |= ComponentHooks.TriggerLeft;
        if (Overrides(t, "OnCollisionEntered", typeof(Physics.Collision))) hooks |= ComponentHooks.CollisionEntered;
        return hooks;
    });

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        // An override traces back to Component's virtual method, while a method hiding it with
        // "new" does not. An override inherited from an intermediate class counts too.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
