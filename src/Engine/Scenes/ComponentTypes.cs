using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Cobble.Scenes;

/// <summary>
/// The component types scene files may name. A type is found by its short name ("BoxCollider"), or by
/// its full name when two registered types share a short name. The engine's own assembly is registered
/// from the start; games register theirs before loading scenes.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Registered = [];
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes every concrete component type of <paramref name="assembly"/> known. Registering twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Registered.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
                if (!ByShortName.TryGetValue(type.Name, out var list)) ByShortName[type.Name] = list = [];
                list.Add(type);
                var fullName = type.FullName ?? type.Name;
                ByFullName[fullName] = type;
                // Nested types may be written with '.' as well as '+'.
                if (fullName.Contains('+')) ByFullName[fullName.Replace('+', '.')] = type;
            }
        }
    }

    /// <summary>Finds a component type by short or full name; otherwise says why not (unknown, or a short name two types share).</summary>
    public static bool TryFind(string name, [NotNullWhen(true)] out Type? type, out string problem)
    {
        problem = "";
        lock (Gate)
        {
            if (ByShortName.TryGetValue(name, out var candidates))
            {
                if (candidates.Count == 1)
                {
                    type = candidates[0];
                    return true;
                }
                type = null;
                problem = $"component type '{name}' is ambiguous: it names {string.Join(" and ", candidates.Select(static t => t.FullName))}; write the full name";
                return false;
            }
            if (ByFullName.TryGetValue(name, out type)) return true;
        }
        problem = $"unknown component type '{name}' (is its assembly registered with ComponentTypes.Register?)";
        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t != null)!;
        }
    }
}
