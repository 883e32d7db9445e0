/*
 * Turns the JSON of a scene or template into detached objects, with one short-lived reader per
 * file. ReadScene and ReadTemplate parse the bytes, then hand Run a callback that walks the JSON.
 * BuildObject recurses through the children and queues each component entry in _fills, and Run
 * then passes the queue to a FieldFiller. Queued elements point into the parsed document, so Run
 * must finish before that document is disposed. ParseJson and the text-error helpers also serve
 * the build list in SceneFiles.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Unicode;
using Cobble.Assets;

namespace Cobble.Scenes;

/// <summary>
/// Builds the objects of one scene or template file. All objects are made detached (loading), all
/// components are added, and only then are fields filled, so references may point forwards. On any
/// error the objects made so far are destroyed and a <see cref="SceneFileException"/> is thrown.
/// </summary>
internal sealed class SceneFileReader
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Engine _engine;
    private readonly string _file;
    /// <summary>
    /// Top-level objects only; children are reached through their parents. This is the result on
    /// success, what the FieldFiller is given to work with, and the list of what to destroy on
    /// failure.
    /// </summary>
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Component entries in the order they were met, waiting for the second pass. A JsonElement can
    /// be read only while its JsonDocument is open, so the entries are of no use after Run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Entry, string ObjectPath)> _fills = [];

    private SceneFileReader(Engine engine, string file)
    {
        _engine = engine;
        _file = file;
    }

    /// <summary>Builds a scene file's top-level objects, detached and not yet active.</summary>
    public static IReadOnlyList<SceneObject> ReadScene(Engine engine, string file, byte[] bytes)
    {
        var reader = new SceneFileReader(engine, file);
        using var doc = reader.Parse(bytes);
        reader.Run(() => reader.ReadSceneRoot(doc.RootElement));
        // A file with no "objects" key gives an empty list, not an error.
        return reader._roots;
    }

    /// <summary>Builds a template file's one root object, detached and not yet active.</summary>
    public static SceneObject ReadTemplate(Engine engine, string file, byte[] bytes)
    {
        var reader = new SceneFileReader(engine, file);
        using var doc = reader.Parse(bytes);
        reader.Run(() => reader.BuildObject(doc.RootElement, null, null));
        // BuildObject adds an object to _roots only when it has no parent, so a successful run
        // leaves exactly one entry here.
        return reader._roots[0];
    }

    /// <summary>
    /// Parses UTF-8 JSON (a byte-order mark is skipped) that allows comments and trailing commas; syntax
    /// errors give the line, and bytes that are not UTF-8 are refused before parsing.
    /// </summary>
    internal static JsonDocument ParseJson(string file, byte[] bytes)
    {
        // Slicing does not copy: the returned document keeps reading from this array, so the bytes
        // must stay unchanged until it is disposed.
        ReadOnlyMemory<byte> data = bytes;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..];
        // The parser lets broken UTF-8 inside strings through and only fails when the text is read later.
        if (!Utf8.IsValid(data.Span))
        {
            // Looks for the two UTF-16 byte-order marks, little-endian and big-endian. The bytes
            // 0xFF and 0xFE never occur in valid UTF-8, so a file with such a mark always ends up
            // here.
            var hint = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])
                ? "it looks like UTF-16; save it as UTF-8"
                : "save it as UTF-8";
            throw new SceneFileException(file, $"not UTF-8 text ({hint})");
        }
        try
        {
            return JsonDocument.Parse(data, ParseOptions);
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new SceneFileException(file, $"bad JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {message}", inner: ex);
        }
    }

    private JsonDocument Parse(byte[] bytes) => ParseJson(_file, bytes);

    /// <summary>
    /// True for the parser's complaint about a string it cannot turn into text: half of a surrogate pair
    /// written as a \u escape passes parsing and fails only when the string is read.
    /// </summary>
    internal static bool IsTextError(Exception ex) =>
        ex is InvalidOperationException && ex.TargetSite?.DeclaringType?.Assembly == typeof(JsonDocument).Assembly;

    /// <summary>
    /// The parser's exception carries no object path, so the result names just the file and keeps
    /// the cause as inner exception.
    /// </summary>
    internal static SceneFileException TextError(string file, Exception ex) =>
        new(file, $"a string is not valid Unicode ({ex.Message})", inner: ex);

    /// <summary>
    /// Runs both passes: build creates objects and queues entries, then the queue is filled in the
    /// order it was made. Filling starts only after build has returned, so _roots is complete when
    /// the FieldFiller gets it.
    /// </summary>
    private void Run(Action build)
    {
        try
        {
            build();
            var filler = new FieldFiller(_engine, _file, _roots);
            foreach (var (component, entry, objectPath) in _fills) filler.FillComponent(component, entry, objectPath);
        }
        catch (Exception ex)
        {
            // This also covers an object that failed half-way, because BuildObject lists a root
            // before it applies the remaining keys.
            foreach (var root in _roots) _engine.DestroyImmediate(root);
            _roots.Clear();
            // Only unreadable strings are translated; anything else, such as a SceneFileException
            // with its object path, goes on unchanged.
            if (IsTextError(ex)) throw TextError(_file, ex);
            throw;
        }
        finally
        {
            _fills.Clear();
        }
    }

    /// <summary>
    /// Neither key is required, and a repeated "objects" adds to the same roots instead of
    /// replacing them.
    /// </summary>
    private void ReadSceneRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail(null, $"expected an object {{\"name\": ..., \"objects\": [...]}} at the top, found {Kind(root)}");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    // Checked for its type and then dropped: the Scene gets its name from the load
                    // request, not from here.
                    ReadString(p.Value, null, "name");
                    break;
                case "objects":
                    foreach (var o in ReadArray(p.Value, null, "objects")) BuildObject(o, null, null);
                    break;
                default:
                    throw Fail(null, $"unknown key '{p.Name}' (a scene has \"name\" and \"objects\")");
            }
        }
    }

    private SceneObject BuildObject(JsonElement el, Transform? parent, string? parentPath)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(parentPath, $"expected an object, found {Kind(el)}");
        string? name = null;
        string? template = null;
        // Both keys are looked up before the main loop, wherever they stand in the JSON, because
        // the object must exist and its path be known before other keys apply. Errors here give
        // the parent's path, as the object has none yet.
        if (el.TryGetProperty("name", out var nameEl)) name = ReadString(nameEl, parentPath, "name");
        if (el.TryGetProperty("template", out var templateEl)) template = ReadString(templateEl, parentPath, "template");

        SceneObject o;
        if (template != null)
        {
            SceneObject prototype;
            try
            {
                prototype = _engine.Assets.LoadTemplate(template);
            }
            catch (AssetLoadException ex)
            {
                // With no name given, the template stands in for it: template "Button" under
                // "Menu" is reported as "Menu/(Button)".
                throw Fail(Join(parentPath, name ?? $"({template})"), ex.Message, ex);
            }
            o = ObjectCloner.CloneHierarchy(_engine, prototype);
            if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
            // Without a name in the file the copy keeps the one it came with, and the path below
            // uses that.
            if (name != null) o.Name = name;
        }
        else
        {
            o = _engine.CreateDetached(name ?? "Object", parent);
        }
        if (parent == null) _roots.Add(o);
        var path = Join(parentPath, o.Name);
        // Null on a plain object, where each entry makes a new component. On a template copy it
        // holds the components already taken by an entry.
        var claimed = template != null ? new HashSet<Component>() : null;

        // Keys apply in file order, so a repeated simple key leaves its last value, while each
        // "components" or "children" array is worked through.
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                case "template":
                    break;
                case "tag":
                    o.Tag = ReadString(p.Value, path, "tag");
                    break;
                case "active":
                    o.SetActiveSelfSilently(ReadBool(p.Value, path, "active"));
                    break;
                case "layer":
                    o.Layer = ReadInt(p.Value, path, "layer");
                    break;
                case "position":
                    o.Transform.LocalPosition = ReadVector3(p.Value, path, "position", allowNumber: false);
                    break;
                case "rotation":
                    o.Transform.LocalRotation = MathUtil.FromEulerDegrees(ReadVector3(p.Value, path, "rotation", allowNumber: false));
                    break;
                case "scale":
                    o.Transform.LocalScale = ReadVector3(p.Value, path, "scale", allowNumber: true);
                    break;
                case "components":
                    foreach (var c in ReadArray(p.Value, path, "components")) AddComponent(o, c, path, claimed);
                    break;
                case "children":
                    // On a template copy these are new objects added to the copy; unlike
                    // components, they are not matched with what it already has.
                    foreach (var c in ReadArray(p.Value, path, "children")) BuildObject(c, o.Transform, path);
                    break;
                default:
                    throw Fail(path, $"unknown key '{p.Name}' (an object has name, tag, active, layer, position, rotation, scale, components, children, template)");
            }
        }
        return o;
    }

    // On a template copy, an entry whose type the copy already has overrides that component's fields.
    private void AddComponent(SceneObject o, JsonElement entry, string path, HashSet<Component>? claimed)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected a component {{\"type\": ...}}, found {Kind(entry)}");
        if (!entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(path, "a component needs \"type\": \"TypeName\"");
        var typeName = typeEl.GetString()!;
        if (!ComponentTypes.TryFind(typeName, out var type, out var problem))
            throw new SceneFileException(_file, problem, path, typeName);

        Component? component = null;
        if (claimed != null)
        {
            // A component can be claimed once, and only by an entry of exactly its type, not of a
            // base type. If the copy has one Door, three Door entries override it and then add two
            // more.
            foreach (var existing in o.Components)
            {
                if (existing.GetType() == type && claimed.Add(existing))
                {
                    component = existing;
                    break;
                }
            }
        }
        if (component == null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps whatever a constructor throws in a TargetInvocationException,
                // so the useful message is the inner one.
                var why = ex is MissingMethodException ? "it has no parameterless constructor" : $"its constructor threw: {ex.InnerException?.Message}";
                throw new SceneFileException(_file, $"cannot create the component: {why}", path, type.Name, inner: ex);
            }
            o.AddComponent(component);
            // A component added here counts as taken too; otherwise the next entry of its type
            // would override it instead of adding another.
            claimed?.Add(component);
        }
        // Without this key the component keeps the state it already has.
        if (entry.TryGetProperty("enabled", out var enabledEl))
        {
            component.Enabled = enabledEl.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SceneFileException(_file, $"expected true or false, found {Kind(enabledEl)}", path, type.Name, "enabled"),
            };
        }
        // The whole entry is queued, so the filler is also handed the "type" and "enabled" keys.
        _fills.Add((component, entry, path));
    }

    private static string Join(string? parentPath, string name) => parentPath == null ? name : $"{parentPath}/{name}";

    private SceneFileException Fail(string? objectPath, string problem, Exception? inner = null) =>
        new(_file, problem, objectPath, inner: inner);

    /// <summary>
    /// For a "layer" of "3" the problem reads: "layer": expected a whole number, found string "3".
    /// </summary>
    private SceneFileException FailKey(string? objectPath, string key, string expected, JsonElement found) =>
        Fail(objectPath, $"\"{key}\": expected {expected}, found {Kind(found)}");

    private string ReadString(JsonElement v, string? path, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw FailKey(path, key, "a string", v);

    private bool ReadBool(JsonElement v, string? path, string key) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw FailKey(path, key, "true or false", v),
    };

    /// <summary>
    /// Refuses 1.5 and numbers outside the int range, such as 3000000000, instead of rounding or
    /// wrapping them.
    /// </summary>
    private int ReadInt(JsonElement v, string? path, string key) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw FailKey(path, key, "a whole number", v);

    private JsonElement.ArrayEnumerator ReadArray(JsonElement v, string? path, string key) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw FailKey(path, key, "an array", v);

    /// <summary>
    /// Takes three finite numbers or, with allowNumber, one number for all axes: a scale of 2
    /// becomes (2, 2, 2).
    /// </summary>
    private Vector3 ReadVector3(JsonElement v, string path, string key, bool allowNumber)
    {
        if (allowNumber && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var s) && float.IsFinite(s)) return new Vector3(s);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            Span<float> f = stackalloc float[3];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Stops at the first bad item, which leaves i below 3: [1, "a", 3] ends with i = 1
                // and reaches the error. The finite check is needed because a number too large for
                // a float, such as 1e39, can parse as infinity.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out f[i]) || !float.IsFinite(f[i])) break;
                i++;
            }
            if (i == 3) return new Vector3(f[0], f[1], f[2]);
        }
        throw FailKey(path, key, allowNumber ? "[x, y, z] or a number" : "[x, y, z]", v);
    }

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"string \"{v.GetString()}\"",
        JsonValueKind.Number => $"number {v.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}
