/*
 * Turns JSON values into typed values and writes them into component members by reflection.
 * FillComponent is the way in: for each JSON property FillMember looks up the member, Convert
 * chooses a reader from the member's type, and the result is set on the target. Arrays and lists
 * call Convert again for their elements, and nested objects call FillMember again, so the
 * recursion follows the shape of the JSON. References are searched by name among the roots given
 * to the constructor, while assets come from the engine's asset store. FillComponent also stores
 * the object path and component name that Fail puts into each error, so an instance works on one
 * component at a time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Cobble.Assets;

namespace Cobble.Scenes;

/// <summary>
/// Fills component fields from the JSON of a scene or template file, by reflection, at load time only.
/// References to objects resolve against the roots of the same file, so they must run once every
/// object of the file exists. Every failure names the file, object, component and field.
/// </summary>
internal sealed class FieldFiller
{
    /// <summary>
    /// MemberwiseClone is protected, so copying an object of another type needs reflection. The
    /// copy is shallow: members that hold references still point at the same objects.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The keys also decide which types Convert treats as integers. Decimal holds each bound
    /// exactly, from long.MinValue to ulong.MaxValue, so one comparison in ReadNumber serves signed
    /// and unsigned types alike.
    /// </summary>
    private static readonly Dictionary<Type, (decimal Min, decimal Max)> IntegerRanges = new()
    {
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    private readonly Engine _engine;
    private readonly string _file;
    /// <summary>
    /// Searched again on each FindByPath call, so an object must already hang under one of these
    /// roots when a reference to it is read.
    /// </summary>
    private readonly IReadOnlyList<SceneObject> _roots;
    /// <summary>
    /// This and the component name stay null until FillComponent sets them; only Fail reads them.
    /// </summary>
    private string? _objectPath;
    private string? _componentType;

    public FieldFiller(Engine engine, string file, IReadOnlyList<SceneObject> roots)
    {
        _engine = engine;
        _file = file;
        _roots = roots;
    }

    /// <summary>Sets every field named in a component entry; "type" and "enabled" belong to the entry itself.</summary>
    public void FillComponent(Component component, JsonElement entry, string objectPath)
    {
        _objectPath = objectPath;
        _componentType = component.GetType().Name;
        foreach (var p in entry.EnumerateObject())
        {
            if (p.NameEquals("type") || p.NameEquals("enabled")) continue;
            // The name is passed twice: once to find the member, once as the start of the field
            // path, which grows during recursion to something like Lamps[2].Color.
            FillMember(component, p.Name, p.Value, p.Name);
        }
    }

    /// <summary>The first object whose names from a root of the file match the slash-separated path.</summary>
    public SceneObject? FindByPath(string path)
    {
        // Leading, trailing and doubled slashes are dropped, so "/City//Lamp/" gives City and
        // Lamp. An empty path, or one of slashes alone, has no parts and finds nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            var found = Match(root, parts, 0);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth-first search with backtracking, comparing names with exact case. When two siblings
    /// share a name and the first lacks the rest of the path, the second is still tried: for "A/B"
    /// with two roots named A, of which only the second has a child B, that B is found. The index
    /// never passes the last part, because a match there returns at once.
    /// </summary>
    private static SceneObject? Match(SceneObject o, string[] parts, int index)
    {
        if (o.Name != parts[index]) return null;
        if (index == parts.Length - 1) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = Match(child.Owner, parts, index + 1);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The target is typed as object so that a struct stays in one box while its members are set.
    /// ReadNested returns that box, and the outer FillMember call then writes it into its owner.
    /// </summary>
    private void FillMember(object target, string name, JsonElement value, string fieldPath)
    {
        // The runtime type is used, so members of a derived class can be named even when the field
        // holding the object is declared with a base type.
        var type = target.GetType();
        var member = FillableMember.Find(type, name)
            ?? throw Fail(fieldPath, $"{TypeName(type)} has no field or settable property '{name}'");
        // Nested objects start from the current value, so a file (or a template override) sets only what it names.
        object? current = null;
        // The getter runs only when its value can serve as a starting point. Nullable is unwrapped
        // first because Nullable itself is a struct that IsPlain would accept: int? must be judged
        // as int, which is not plain.
        if (value.ValueKind == JsonValueKind.Object && IsPlain(Nullable.GetUnderlyingType(member.Type) ?? member.Type))
            current = Guard(fieldPath, () => member.GetValue(target));
        // Conversion finishes before anything is set, so a bad value leaves this member as it was.
        // Members set earlier in the same entry keep their new values.
        var converted = Convert(value, member.Type, fieldPath, current);
        Guard(fieldPath, () =>
        {
            member.SetValue(target, converted);
            return null;
        });
    }

    /// <summary>
    /// Runs a reflective get or set and turns its failures into scene file errors. Reflection wraps
    /// what a property accessor throws in TargetInvocationException, so the inner exception carries
    /// the useful message. Exceptions of other kinds pass through unchanged.
    /// </summary>
    private object? Guard(string fieldPath, Func<object?> access)
    {
        try
        {
            return access();
        }
        catch (TargetInvocationException ex)
        {
            throw Fail(fieldPath, $"the property threw: {ex.InnerException?.Message}", ex.InnerException);
        }
        catch (ArgumentException ex)
        {
            throw Fail(fieldPath, ex.Message, ex);
        }
    }

    /// <summary>
    /// The first matching test wins, so the order matters: known value types come first, then
    /// references and assets, then collections, and field-by-field objects last. The current value
    /// is used only by ReadNested; every other reader builds its result from the JSON alone.
    /// </summary>
    private object? Convert(JsonElement v, Type type, string fieldPath, object? current)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable structs. For a plain int it is an error
            // rather than a silent zero.
            if (!type.IsValueType || underlying != null) return null;
            throw Expected(fieldPath, type, v);
        }
        // A boxed T? with a value is the same as a boxed T, so once null is dealt with the
        // underlying type is enough for the rest of the method.
        if (underlying != null) type = underlying;

        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(fieldPath, type, v);
        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(fieldPath, type, v),
            };
        }
        if (type.IsEnum) return ReadEnum(v, type, fieldPath);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal) || IntegerRanges.ContainsKey(type))
            return ReadNumber(v, type, fieldPath);
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(v, 2) ?? throw Expected(fieldPath, type, v);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = ReadFloats(v, 3) ?? throw Expected(fieldPath, type, v);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(v, 4) ?? throw Expected(fieldPath, type, v);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion)) return ReadQuaternion(v, fieldPath);
        if (type == typeof(Color)) return ReadColor(v, fieldPath);
        // Only the presence of the "asset" key is tested here. Any other shape goes to
        // ResolveReference, whose error message lists both accepted forms.
        if (type == typeof(SceneObject))
            return HasKey(v, "asset") ? LoadAsset(v, type, fieldPath) : ResolveReference(v, type, fieldPath);
        // Every interface type is taken as a reference, collection interfaces included, so an
        // IList member never reaches the list branch below.
        if (type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return ResolveReference(v, type, fieldPath);
        // A byte[] may be written in two ways: a JSON object is loaded as an asset, while [1, 2,
        // 3] falls through to the array branch.
        if (AssetStore.IsSupportedType(type) && (type != typeof(byte[]) || v.ValueKind == JsonValueKind.Object))
            return LoadAsset(v, type, fieldPath);
        if (type.IsArray)
        {
            // Only arrays of rank one are read. A jagged int[][] has rank one and works, as its
            // elements are arrays converted in turn; int[,] is refused.
            if (type.GetArrayRank() != 1) throw Unsupported(fieldPath, type);
            return ReadArray(v, type, fieldPath);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, fieldPath);
        if (IsPlain(type)) return ReadNested(v, type, fieldPath, current);
        throw Unsupported(fieldPath, type);
    }

    /// <summary>
    /// Returns a box of exactly the requested type, since the value is later assigned through
    /// reflection.
    /// </summary>
    private object ReadNumber(JsonElement v, Type type, string fieldPath)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(fieldPath, type, v);
        if (type == typeof(float) || type == typeof(double))
        {
            // 1e39 fits a double but would become infinity when cast to float, so the size is
            // checked before the cast.
            if (!v.TryGetDouble(out var d) || !double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
                throw Expected(fieldPath, type, v);
            // Boxed separately: a conditional would widen the float back to double.
            if (type == typeof(float)) return (float)d;
            return d;
        }
        // Integers go through decimal because a double cannot hold every long: above 2^53
        // neighbouring whole numbers merge. A number too large for decimal fails here.
        if (!v.TryGetDecimal(out var m)) throw Expected(fieldPath, type, v);
        if (type == typeof(decimal)) return m;
        var (min, max) = IntegerRanges[type];
        // For a byte, 3.0 passes, while 3.5 and 300 are refused. Without this test ChangeType
        // would round the fraction or throw an OverflowException.
        if (m != decimal.Truncate(m) || m < min || m > max) throw Expected(fieldPath, type, v);
        // The System prefix is needed because Convert alone means the method of this class.
        return System.Convert.ChangeType(m, type, CultureInfo.InvariantCulture);
    }

    private object ReadEnum(JsonElement v, Type type, string fieldPath)
    {
        // A combination such as 1 | 2 usually has no constant of its own, so IsDefined would
        // reject it. Flags enums therefore skip that check, and a string may list several names
        // separated by commas.
        var flags = type.IsDefined(typeof(FlagsAttribute));
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Numbers belong in JSON numbers; a digit string is more likely a mistake than a value.
            var looksNumeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
            if (!looksNumeric)
            {
                // The exact spelling is tried first so that two names differing only in case each
                // find their own value; the second attempt forgives wrong case.
                if (Enum.TryParse(type, s, ignoreCase: false, out var exact) && (flags || Enum.IsDefined(type, exact!))) return exact!;
                if (Enum.TryParse(type, s, ignoreCase: true, out var loose) && (flags || Enum.IsDefined(type, loose!))) return loose!;
            }
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(type, n);
            if (flags || Enum.IsDefined(type, value)) return value;
        }
        // Reached by unknown names, undefined numbers, fractions and every other kind of JSON
        // value.
        throw Expected(fieldPath, type, v);
    }

    /// <summary>An array of exactly <paramref name="count"/> finite numbers, or null.</summary>
    private static float[]? ReadFloats(JsonElement v, int count)
    {
        var all = ReadFloatArray(v);
        return all != null && all.Length == count ? all : null;
    }

    /// <summary>
    /// One unsuitable item makes the whole result null, and the caller, which knows the field path,
    /// reports it. An empty JSON array gives an empty result, not null, so callers must check the
    /// length.
    /// </summary>
    private static float[]? ReadFloatArray(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var result = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                return null;
            result[i++] = (float)d;
        }
        return result;
    }

    /// <summary>
    /// The item count selects the form: three are Euler angles in degrees, four are the components
    /// in x, y, z, w order. A null result has a null length and lands in the failing arm with all
    /// other lengths.
    /// </summary>
    private Quaternion ReadQuaternion(JsonElement v, string fieldPath)
    {
        var f = ReadFloatArray(v);
        return f?.Length switch
        {
            3 => MathUtil.FromEulerDegrees(new Vector3(f[0], f[1], f[2])),
            4 => new Quaternion(f[0], f[1], f[2], f[3]),
            _ => throw Expected(fieldPath, typeof(Quaternion), v),
        };
    }

    /// <summary>
    /// A string that does not parse falls through to ReadFloatArray, which returns null for it, so
    /// both forms share one error. Channels must lie in 0 to 1, so [255, 0, 0] is refused; with
    /// three numbers alpha becomes 1.
    /// </summary>
    private Color ReadColor(JsonElement v, string fieldPath)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString(), out var parsed)) return parsed;
        var f = ReadFloatArray(v);
        if (f is { Length: 3 or 4 } && Array.TrueForAll(f, static c => c is >= 0f and <= 1f))
            return Color.FromFloats(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        throw Expected(fieldPath, typeof(Color), v);
    }

    /// <summary>
    /// Builds a new array, and elements get no current value, so naming an array in a file replaces
    /// it whole instead of merging item by item. The index goes into the path, so an error names
    /// the item, as in Points[2].
    /// </summary>
    private object ReadArray(JsonElement v, Type type, string fieldPath)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(fieldPath, type, v);
        var element = type.GetElementType()!;
        var array = Array.CreateInstance(element, v.GetArrayLength());
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            array.SetValue(Convert(item, element, $"{fieldPath}[{i}]", null), i);
            i++;
        }
        return array;
    }

    private object ReadList(JsonElement v, Type type, string fieldPath)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(fieldPath, type, v);
        var element = type.GetGenericArguments()[0];
        // The integer argument selects the List constructor that takes a capacity, so the list
        // starts empty and the items are appended through the non-generic IList.
        var list = (IList)Activator.CreateInstance(type, v.GetArrayLength())!;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            list.Add(Convert(item, element, $"{fieldPath}[{i}]", null));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Starts from the member's current value if there is one, else from a new instance, then sets
    /// the members the JSON names. With a current value of Near 1 and Far 9, {"Far": 20} gives Near
    /// 1 and Far 20. Deeper plain objects named in the JSON are copied too, because FillMember
    /// passes their current values back here.
    /// </summary>
    private object ReadNested(JsonElement v, Type type, string fieldPath, object? current)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(fieldPath, type, v);
        object instance;
        if (current != null && type.IsInstanceOfType(current))
        {
            // A struct arrives as a fresh box already; a class is copied so that a template's
            // prototype never shares the instance its clones are given.
            instance = type.IsValueType ? current : MemberwiseCloneMethod.Invoke(current, null)!;
        }
        else
        {
            try
            {
                // Non-public parameterless constructors are accepted as well. A struct that
                // declares none comes out with all its members at their defaults.
                instance = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw Fail(fieldPath, $"{TypeName(type)} has no parameterless constructor, so it cannot be made from a file");
            }
            catch (TargetInvocationException ex)
            {
                throw Fail(fieldPath, $"the constructor of {TypeName(type)} threw: {ex.InnerException?.Message}", ex.InnerException);
            }
        }
        foreach (var p in v.EnumerateObject()) FillMember(instance, p.Name, p.Value, $"{fieldPath}.{p.Name}");
        return instance;
    }

    /// <summary>
    /// The path finds an object, and the field's type decides what is taken from it: {"ref":
    /// "Gate/Hinge"} gives the object Hinge, its Transform, or its component of the wanted type. A
    /// missing object and a missing component are reported as different errors.
    /// </summary>
    private object ResolveReference(JsonElement v, Type type, string fieldPath)
    {
        if (!TryReadKey(v, "ref", out var path)) throw Expected(fieldPath, type, v);
        var target = FindByPath(path)
            ?? throw Fail(fieldPath, $"no object at '{path}' in this file (the path runs by names from one of its top-level objects)");
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw Fail(fieldPath, $"object '{path}' has no {TypeName(type)} component");
    }

    /// <summary>
    /// An AssetLoadException is rethrown as a scene file error, keeping its message and adding
    /// which object and field asked for the asset.
    /// </summary>
    private object LoadAsset(JsonElement v, Type type, string fieldPath)
    {
        if (!TryReadKey(v, "asset", out var path)) throw Expected(fieldPath, type, v);
        try
        {
            return _engine.Assets.Load(type, path);
        }
        catch (AssetLoadException ex)
        {
            throw Fail(fieldPath, ex.Message, ex);
        }
    }

    /// <summary>
    /// Looks only for the key and ignores its value: {"asset": 5} counts as an asset here and is
    /// refused later by TryReadKey.
    /// </summary>
    private static bool HasKey(JsonElement v, string key) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty(key, out _);

    /// <summary>True for an object with exactly one string property named <paramref name="key"/>.</summary>
    private static bool TryReadKey(JsonElement v, string key, out string value)
    {
        value = "";
        if (v.ValueKind != JsonValueKind.Object) return false;
        var count = 0;
        foreach (var p in v.EnumerateObject())
        {
            count++;
            if (!p.NameEquals(key) || p.Value.ValueKind != JsonValueKind.String) return false;
            value = p.Value.GetString()!;
        }
        // An empty object leaves the count at 0, and a key written twice makes it 2, since
        // enumeration yields duplicates; both are refused.
        return count == 1;
    }

    /// <summary>Classes and structs filled field by field: not collections, delegates, abstract types or engine objects.</summary>
    private static bool IsPlain(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsPointer && !type.IsByRefLike && !type.IsArray &&
        type != typeof(object) && type != typeof(string) && !type.IsEnum &&
        !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type) &&
        type != typeof(SceneObject) && type != typeof(Transform) && !typeof(Component).IsAssignableFrom(type) &&
        !AssetStore.IsSupportedType(type);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions and the compiler knows the path ends there.
    /// </summary>
    private SceneFileException Fail(string fieldPath, string problem, Exception? inner = null) =>
        new(_file, problem, _objectPath, _componentType, fieldPath, inner);

    /// <summary>
    /// For a byte field given "abc" the message reads: expected byte (a whole number from 0 to
    /// 255), found string "abc".
    /// </summary>
    private SceneFileException Expected(string fieldPath, Type type, JsonElement found) =>
        Fail(fieldPath, $"expected {Expectation(type)}, found {Describe(found)}");

    private SceneFileException Unsupported(string fieldPath, Type type) =>
        Fail(fieldPath, $"fields of type {TypeName(type)} cannot be filled from a file");

    /// <summary>
    /// Mirrors the choices and order of Convert. A type newly handled there needs a case here too,
    /// or its errors will ask for an object with fields.
    /// </summary>
    private static string Expectation(Type type)
    {
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum) return $"{type.Name} (one of {string.Join(", ", Enum.GetNames(type))}, or its number)";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return $"{TypeName(type)} (a number)";
        if (IntegerRanges.TryGetValue(type, out var range)) return $"{TypeName(type)} (a whole number from {range.Min} to {range.Max})";
        if (type == typeof(Vector2)) return "Vector2 (an array of 2 numbers)";
        if (type == typeof(Vector3)) return "Vector3 (an array of 3 numbers)";
        if (type == typeof(Vector4)) return "Vector4 (an array of 4 numbers)";
        if (type == typeof(Quaternion)) return "Quaternion (3 Euler angles in degrees, or 4 numbers x, y, z, w)";
        if (type == typeof(Color)) return "Color (\"#rrggbb\", \"#rrggbbaa\", or [r, g, b] or [r, g, b, a] from 0 to 1)";
        if (type == typeof(SceneObject)) return "an object reference {\"ref\": \"Path/To/Object\"} or a template {\"asset\": \"path.tmpl\"}";
        if (type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return $"a reference to a {TypeName(type)} {{\"ref\": \"Path/To/Object\"}}";
        if (AssetStore.IsSupportedType(type) && type != typeof(byte[])) return $"a {TypeName(type)} asset {{\"asset\": \"path/in/assets\"}}";
        // Must stand before the general array case, which would not mention the file form.
        if (type == typeof(byte[])) return "an array of bytes or a file {\"asset\": \"path/in/assets\"}";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return $"an array ({TypeName(type)})";
        return $"an object with the fields of {TypeName(type)}";
    }

    /// <summary>
    /// Keeps error messages short: strings are cut after 40 characters, arrays give only their
    /// length and objects only their keys, which is enough to spot a misspelt key.
    /// </summary>
    private static string Describe(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                var s = v.GetString()!;
                return $"string \"{(s.Length > 40 ? s[..40] + "..." : s)}\"";
            case JsonValueKind.Number:
                return $"number {v.GetRawText()}";
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.Array:
                var n = v.GetArrayLength();
                return n == 1 ? "an array of 1 item" : $"an array of {n} items";
            default:
                var keys = new List<string>();
                foreach (var p in v.EnumerateObject()) keys.Add(p.Name);
                return keys.Count == 0 ? "an empty object" : $"an object with {string.Join(", ", keys)}";
        }
    }

    /// <summary>
    /// Writes type names as C# source does, calling itself for element and argument types. Types
    /// without a keyword listed here keep their runtime name, so uint appears as UInt32.
    /// </summary>
    internal static string TypeName(Type type)
    {
        if (type == typeof(int)) return "int";
        if (type == typeof(long)) return "long";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(byte)) return "byte";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        var underlying = Nullable.GetUnderlyingType(type);
        // Tested before the generic branch, which would print Nullable<int> instead of int?.
        if (underlying != null) return TypeName(underlying) + "?";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        // The runtime name of a generic type ends in a backtick and its parameter count, which is
        // cut off here. A type nested in a generic one can be generic without a backtick in its
        // own name, hence the test for a negative index.
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}
