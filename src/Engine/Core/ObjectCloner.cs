/*
 * Copies a scene object tree in two passes that share one map from source instance to copy.
 * CopyObjects builds the new tree first and records each object, transform and component in the
 * map. RemapFields then walks the fields of each copied component and passes their values to
 * Remap, which swaps in mapped copies or duplicates collections. The order matters: a field may
 * point at an object that comes later in the tree, so the map must cover the tree before fields
 * are rewritten.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Cobble;

/// <summary>
/// Deep-copies an object hierarchy: transforms, tags, active flags and every component field.
/// References that point inside the copied hierarchy are redirected to the copies; lists and
/// arrays are copied so that clones never share mutable collections with their source.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneHierarchy(Engine engine, SceneObject source)
    {
        // Keys compare by identity, so two distinct instances that are Equals still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyObjects(engine, source, null, map);
        // Gathered before remapping because RemapFields can add entries to the map, and adding to
        // a dictionary during its enumeration makes the loop throw.
        var pending = new List<Component>();
        foreach (var (from, to) in map)
        {
            if (from is Component && to is Component copy) pending.Add(copy);
        }
        foreach (var copy in pending) RemapFields(copy, map);
        return root;
    }

    private static SceneObject CopyObjects(Engine engine, SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var o = engine.CreateDetached(src.Name, parent);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.SetActiveSelfSilently(src.ActiveSelf);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps its old
            // reference.
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopyForClone();
            map[c] = copy;
            // The copy's fields still refer to the source's objects here; they are redirected only
            // once the tree is complete.
            o.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyObjects(engine, child.Owner, o.Transform, map);
        return o;
    }

    private static readonly System.Reflection.MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void RemapFields(object copy, Dictionary<object, object> map)
    {
        // Runtime state starts over at the value the type declares (a field written "= -2" reads -2 in the
        // copy), taken from a fresh instance so that collections it starts with are the copy's own.
        object? fresh = null;
        // Kept apart from the null check on fresh, so a type whose constructor fails is tried once
        // per copy and not once per field.
        var freshMade = false;
        foreach (var f in FieldsOf(copy.GetType()))
        {
            if (f.IsDefined(typeof(RuntimeStateAttribute)))
            {
                if (!freshMade)
                {
                    fresh = FreshInstance(copy.GetType());
                    freshMade = true;
                }
                f.SetValue(copy, fresh != null ? f.GetValue(fresh) : f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var value = f.GetValue(copy);
            if (value == null) continue;
            var remapped = Remap(value, map);
            // Values that Remap hands back untouched, boxed numbers included, need no write.
            if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        // An instance met twice resolves to one copy, so sharing between components survives.
        // Arrays and lists are not recorded, so two fields holding the same list end up with two
        // lists.
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
                return value;
            case not Component when value.GetType().IsDefined(typeof(CloneByValueAttribute), inherit: true):
            {
                var copy = MemberwiseCloneMethod.Invoke(value, null)!;
                // Recorded before its fields are visited, so a cycle back to this value finds the
                // copy instead of recursing without end.
                map[value] = copy;
                RemapFields(copy, map);
                return copy;
            }
            case Array arr when !arr.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item != null) copy.SetValue(Remap(item, map), i);
                }
                return copy;
            }
            case Array prim:
                return prim.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is only the capacity: for three items the new list starts empty and
                // Add fills it.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item == null ? null : Remap(item, map));
                return copy;
            }
            default:
                // Other references stay as they are, such as a component outside the copied
                // hierarchy.
                return value;
        }
    }

    // A type without a parameterless constructor (or one that throws) falls back to each field's zero value.
    private static object? FreshInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            return null;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection leaves out private fields of base classes, so each level is read separately.
        // Stopping at Component leaves its own fields alone.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // A readonly int is skipped and keeps its shallow-copied value; a readonly List stays in,
        // since it needs its own copy.
        return fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
    });
}
