using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cobble.Scenes;

/// <summary>A field or settable property that scene files may fill, found by reflection once per type.</summary>
internal sealed class FillableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FillableMember>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private FillableMember(FieldInfo field)
    {
        _field = field;
        Type = field.FieldType;
    }

    private FillableMember(PropertyInfo property)
    {
        _property = property;
        Type = property.PropertyType;
    }

    public Type Type { get; }

    public object? GetValue(object target) =>
        _field != null ? _field.GetValue(target) : _property!.GetMethod != null ? _property.GetValue(target) : null;

    public void SetValue(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The member of <paramref name="type"/> with exactly this name, or null.</summary>
    public static FillableMember? Find(Type type, string name) =>
        Cache.GetOrAdd(type, Collect).GetValueOrDefault(name);

    // Instance fields (any visibility) and settable properties, the most derived declaration winning;
    // the engine's own bookkeeping in Component is left out.
    private static Dictionary<string, FillableMember> Collect(Type type)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new Dictionary<string, FillableMember>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                members.TryAdd(f.Name, new FillableMember(f));
            }
            foreach (var p in t.GetProperties(Flags))
            {
                if (p.SetMethod == null || p.GetIndexParameters().Length > 0) continue;
                members.TryAdd(p.Name, new FillableMember(p));
            }
        }
        return members;
    }
}
