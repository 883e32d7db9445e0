using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Cobble;

/// <summary>
/// Resolves "call method X of this component" into a cached delegate, once per type and name,
/// so that scheduled calls and host messages cost no reflection when they fire.
/// </summary>
internal static class MethodInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> TextArg = new();

    /// <summary>A parameterless instance method; one returning IEnumerator starts as a routine.</summary>
    public static Action<Component>? FindNoArg(Type type, string name) =>
        NoArg.GetOrAdd((type, name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, []);
            if (m == null) return null;
            if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return c => c.StartRoutine((IEnumerator)m.Invoke(c, null)!);
            if (m.ReturnType == typeof(void))
            {
                var open = (Action<Component>?)TryOpenDelegate(m, typeof(Action<>), key.Item1);
                return open ?? (c => m.Invoke(c, null));
            }
            return c => m.Invoke(c, null);
        });

    /// <summary>An instance method taking one string (host messages), or none.</summary>
    public static Action<Component, string>? FindTextArg(Type type, string name) =>
        TextArg.GetOrAdd((type, name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, [typeof(string)]);
            if (m != null) return (c, s) => m.Invoke(c, [s]);
            var none = FindMethod(key.Item1, key.Item2, []);
            if (none != null) return (c, _) => none.Invoke(c, null);
            return null;
        });

    private static MethodInfo? FindMethod(Type type, string name, Type[] args)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, args, null);
            if (m != null) return m;
        }
        return null;
    }

    // Builds a fast Action<Component> that casts and calls the method without reflection.
    private static Delegate? TryOpenDelegate(MethodInfo m, Type _, Type owner)
    {
        try
        {
            var actionType = typeof(Action<>).MakeGenericType(owner);
            var typed = Delegate.CreateDelegate(actionType, null, m, throwOnBindFailure: false);
            if (typed == null) return null;
            var wrap = typeof(MethodInvoker).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner);
            return (Delegate)wrap.Invoke(null, [typed])!;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Action<Component> Wrap<T>(Action<T> typed) where T : Component => c => typed((T)c);
}
