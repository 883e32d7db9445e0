using System.Collections.Concurrent;
using Cobble;
using Cobble.Scenes;

namespace Trellis.UI;

/// <summary>
/// Finds helper component types by name for services that let a scene choose their helper. A name is
/// tried as a registered component type (short or full name), then as a full type name in every loaded
/// assembly. Lookups happen at set-up only and are cached.
/// </summary>
internal static class HelperTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>A concrete component type of that name assignable to <paramref name="required"/>, or null with the reason.</summary>
    public static Type? Find(string typeName, Type required, out string problem)
    {
        problem = "";
        var type = Cache.GetOrAdd(typeName, static name => Lookup(name));
        if (type == null)
        {
            problem = $"no type named '{typeName}'";
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || !required.IsAssignableFrom(type))
        {
            problem = $"type '{typeName}' is not a component implementing {required.Name}";
            return null;
        }
        if (type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) == null)
        {
            problem = $"type '{typeName}' cannot be created (abstract, generic or without a parameterless constructor)";
            return null;
        }
        return type;
    }

    /// <summary>A new component of <paramref name="type"/> added to <paramref name="owner"/>.</summary>
    public static Component Create(Type type, SceneObject owner) => owner.AddComponent((Component)Activator.CreateInstance(type)!);

    private static Type? Lookup(string name)
    {
        if (ComponentTypes.TryFind(name, out var registered, out _)) return registered;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = assembly.GetType(name, throwOnError: false);
            if (t != null) return t;
        }
        return null;
    }
}
