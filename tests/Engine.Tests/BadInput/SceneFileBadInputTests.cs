/*
 * Feeds raw bytes to the three loaders for scenes, templates and the build list, and checks that
 * each input either loads or fails with the expected kind of error. Every loader has a table whose
 * rows hold a case name, the file's bytes, and either null for success or a fragment the error
 * message must contain. The test method writes the bytes into a fresh temporary asset root, runs
 * the loader on them and takes one of the two branches. Small helpers build the JSON around the
 * part a row is about, and objects named "Thing" serve as the sign that a file was really built.
 */
using System.Text;
using Cobble.Assets;
using Cobble.Scenes;
using Cobble.Tests.Assets;
using Cobble.Tests.Scenes;

namespace Cobble.Tests.BadInput;

/// <summary>
/// Scene, template and build-list files as they may reach the disk: written by an editor (byte-order mark,
/// CRLF), cut off, in another encoding, deeply nested, with huge numbers, wrong kinds and paths that try to
/// leave the asset folder. Each one loads or fails with <see cref="SceneFileException"/> (for a template,
/// <see cref="AssetLoadException"/>) whose message names the file and the problem; nothing else escapes.
/// The wrong-field cases of <see cref="SceneFileErrorTests"/> are not repeated here.
/// </summary>
public sealed class SceneFileBadInputTests
{
    /// <summary>
    /// The scene tests ask for the scene by its bare name, "Case", which resolves to this path.
    /// Renaming one without the other would make the rows fail for want of a file.
    /// </summary>
    private const string ScenePath = "GameMain/Scenes/Case.scene";
    /// <summary>
    /// One template row refers to this same path in its JSON to make a template that contains
    /// itself, so the two must change together.
    /// </summary>
    private const string TemplatePath = "GameMain/Case.tmpl";

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Cat(params byte[][] parts) => [.. parts.SelectMany(static p => p)];

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and not a continuation byte,
    /// so no valid UTF-8 text contains this pair.
    /// </summary>
    private static readonly byte[] BadUtf8 = [0xC3, 0x28];

    /// <summary>
    /// An empty argument gives a well-formed scene without objects. The encoding rows use that, so
    /// the encoding or the stray byte is the only thing wrong with them.
    /// </summary>
    private static string Scene(string objects) => "{ \"name\": \"Case\", \"objects\": [ " + objects + " ] }";

    /// <summary>
    /// Puts the given members into a FieldKindsProbe component on a single object named "Thing".
    /// The argument is one or more JSON members without a leading or trailing comma.
    /// </summary>
    private static string Probe(string fields) => Scene("{ \"name\": \"Thing\", \"components\": [ { \"type\": \"FieldKindsProbe\", " + fields + " } ] }");

    // A chain of children, each object one level inside the one before.
    private static string Nested(int depth)
    {
        // "Thing" is the innermost object: a depth of 2 gives L0, then L1, then "Thing". Each
        // level costs two levels of JSON, an object and its children array, and the wrapping scene
        // adds two more. So depth 25 is 53 levels deep with "Thing" itself and must load, while
        // depth 1000 is 2003 deep and must hit the reader's limit.
        var sb = new StringBuilder();
        for (var i = 0; i < depth; i++) sb.Append("{ \"name\": \"L").Append(i).Append("\", \"children\": [ ");
        sb.Append("{ \"name\": \"Thing\" }");
        for (var i = 0; i < depth; i++) sb.Append(" ] }");
        return Scene(sb.ToString());
    }

    /// <summary>
    /// Holds a line comment and trailing commas, which strict JSON forbids and the loader accepts.
    /// In the row that turns CRLF into lone carriage returns, the comment has to end at the first
    /// one; otherwise it would swallow the rest of the file.
    /// </summary>
    private const string Editor = "// saved by an editor\r\n{\r\n  \"name\": \"Case\",\r\n  \"objects\": [\r\n    { \"name\": \"Thing\", \"position\": [1, 2, 3], },\r\n  ],\r\n}\r\n";

    /// <summary>Case name, file bytes, and null when it loads (an object "Thing" exists) or a fragment of the error.</summary>
    public static TheoryData<string, byte[], string?> SceneCases => new()
    {
        // Accepted: what editors and people write.
        { "utf-8 bom, crlf, comments and trailing commas", Cat(Bom, Utf8(Editor)), null },
        { "crlf without bom", Utf8(Editor), null },
        { "lone carriage returns as line ends", Utf8(Editor.Replace("\r\n", "\r")), null },
        { "tabs for indentation", Utf8(Scene("{\t\"name\":\t\"Thing\"\t}")), null },
        { "non-ascii names", Utf8(Scene("{ \"name\": \"Thing\", \"children\": [ { \"name\": \"站台 ✓\" } ] }")), null },
        { "a megabyte long name", Utf8(Scene("{ \"name\": \"Thing\", \"tag\": \"" + new string('t', 1 << 20) + "\" }")), null },
        { "twenty-five levels of children", Utf8(Nested(25)), null },
        { "a long array field", Utf8(Probe("\"Levels\": [" + string.Join(",", Enumerable.Range(0, 50_000)) + "]")), null },

        // Empty, cut off, other encodings.
        { "empty file", [], "bad JSON at line 1" },
        { "whitespace only", Utf8(" \r\n\t "), "bad JSON" },
        { "bom only", Bom, "bad JSON" },
        { "cut off in the middle", Utf8(Editor[..(Editor.Length / 2)]), "bad JSON" },
        { "cut off inside a string", Utf8("{ \"objects\": [ { \"name\": \"Thi"), "bad JSON" },
        { "nul byte after the object", Cat(Utf8(Scene("")), [0x00]), "bad JSON" },
        { "utf-16 le with bom", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Scene(""))).ToArray(), "not UTF-8 text" },
        { "utf-16 be with bom", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(Scene(""))).ToArray(), "not UTF-8 text" },
        { "utf-16 le without bom", Encoding.Unicode.GetBytes(Scene("")), "bad JSON" },
        { "invalid utf-8 in an object name", Cat(Utf8("{ \"objects\": [ { \"name\": \"Th"), BadUtf8, Utf8("\" } ] }")), "not UTF-8 text" },
        { "invalid utf-8 in a key", Cat(Utf8("{ \""), BadUtf8, Utf8("\": 1 }")), "not UTF-8 text" },
        { "half a surrogate pair in a name", Utf8(Scene("{ \"name\": \"Th\\ud800ing\" }")), "not valid Unicode" },
        { "half a surrogate pair in a key", Utf8("{ \"\\udc00\": 1 }"), "not valid Unicode" },
        { "half a surrogate pair in a field", Utf8(Probe("\"Title\": \"\\ud83d\"")), "not valid Unicode" },

        // Wrong kinds at the top and in the object layout.
        { "null at the top", Utf8("null"), "expected an object" },
        { "a number at the top", Utf8("42"), "expected an object" },
        { "a string at the top", Utf8("\"Case\""), "expected an object" },
        { "objects as an object", Utf8("{ \"objects\": { \"name\": \"Thing\" } }"), "\"objects\": expected an array" },
        { "an object that is a number", Utf8(Scene("7")), "expected an object, found number 7" },
        { "a name that is a number", Utf8(Scene("{ \"name\": 5 }")), "\"name\": expected a string" },
        { "children as a string", Utf8(Scene("{ \"name\": \"Thing\", \"children\": \"none\" }")), "\"children\": expected an array" },
        { "components as an object", Utf8(Scene("{ \"name\": \"Thing\", \"components\": { \"type\": \"LinkProbe\" } }")), "\"components\": expected an array" },
        { "a component that is a string", Utf8(Scene("{ \"name\": \"Thing\", \"components\": [ \"LinkProbe\" ] }")), "expected a component" },
        { "a type that is a number", Utf8(Scene("{ \"name\": \"Thing\", \"components\": [ { \"type\": 3 } ] }")), "a component needs \"type\"" },
        { "active as text", Utf8(Scene("{ \"name\": \"Thing\", \"active\": \"yes\" }")), "\"active\": expected true or false" },
        { "a reference that is a number", Utf8(Probe("\"Self\": { \"ref\": 5 }")), "expected an object reference" },
        { "a reference to an empty path", Utf8(Probe("\"Self\": { \"ref\": \"\" }")), "no object at ''" },
        { "a reference to slashes only", Utf8(Probe("\"Self\": { \"ref\": \"///\" }")), "no object at '///'" },

        // Deep nesting and huge values.
        { "a thousand levels of children", Utf8(Nested(1000)), "maximum configured depth" },
        { "arrays nested ten thousand deep", Utf8(Probe("\"Levels\": " + new string('[', 10_000) + new string(']', 10_000))), "maximum configured depth" },
        { "nested field objects too deep", Utf8(Probe("\"Settings\": " + string.Concat(Enumerable.Repeat("{ \"Label\": ", 100)) + "1" + new string('}', 100))), "maximum configured depth" },
        { "a layer beyond int", Utf8(Scene("{ \"name\": \"Thing\", \"layer\": 1e400 }")), "\"layer\": expected a whole number" },
        { "a position beyond float", Utf8(Scene("{ \"name\": \"Thing\", \"position\": [1e39, 0, 0] }")), "\"position\": expected [x, y, z]" },
        { "a scale beyond double", Utf8(Scene("{ \"name\": \"Thing\", \"scale\": 1e400 }")), "\"scale\": expected [x, y, z] or a number" },
        { "an int field of thirty digits", Utf8(Probe("\"Count\": 123456789012345678901234567890")), "expected int" },
        { "a long field beyond long", Utf8(Probe("\"Big\": 9223372036854775808")), "expected long" },
        { "a float field beyond float", Utf8(Probe("\"Ratio\": 3.5e38")), "expected float" },
        { "an enum number beyond long", Utf8(Probe("\"Mode\": 1e30")), "expected Gear" },

        // Paths that try to leave the asset folder.
        { "a template through ..", Utf8(Scene("{ \"template\": \"GameMain/../../outside.tmpl\" }")), "'..' would leave the asset folder" },
        { "a template through the root prefix and ..", Utf8(Scene("{ \"template\": \"Assets/../outside.tmpl\" }")), "'..' would leave the asset folder" },
        { "a template by absolute path", Utf8(Scene("{ \"template\": \"/tmp/outside.tmpl\" }")), "rooted paths are not allowed" },
        { "a template with backslashes", Utf8(Scene("{ \"template\": \"GameMain\\\\..\\\\..\\\\outside.tmpl\" }")), "backslashes are not allowed" },
        { "a template with a drive letter", Utf8(Scene("{ \"template\": \"C:/outside.tmpl\" }")), "drive letters" },
        { "a template with a nul character", Utf8(Scene("{ \"template\": \"GameMain/a\\u0000.tmpl\" }")), "control characters" },
        { "an empty template path", Utf8(Scene("{ \"template\": \"\" }")), "the path is empty" },
        { "an asset field through ..", Utf8(Probe("\"Notes\": { \"asset\": \"GameMain/Scenes/../../../outside.txt\" }")), "'..' would leave the asset folder" },
        { "an asset field with percent-escapes", Utf8(Probe("\"Notes\": { \"asset\": \"%2e%2e/outside.txt\" }")), "does not exist" },
    };

    /// <summary>
    /// The expected fragment tells which check must catch the input. UTF-16 with a byte-order mark
    /// starts with bytes that are invalid in UTF-8 and is reported as not UTF-8 text. Without the
    /// mark, ASCII text in UTF-16 is still valid UTF-8, just with a nul after each letter, so it
    /// gets as far as the parser and fails as bad JSON. The number rows sit just past a limit:
    /// 9223372036854775808 is one more than the largest long, and 3.5e38 exceeds the largest float,
    /// about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneCases))]
    public void A_scene_file_loads_or_fails_with_a_scene_file_error(string what, byte[] bytes, string? error)
    {
        using var root = NewRoot();
        root.Write(ScenePath, bytes);
        var source = new SceneFileSource(root.Engine.Assets);

        if (error == null)
        {
            var roots = source.Build(root.Engine, "Case");
            // Returning without an exception is not enough; the named object must exist in what
            // was built. The case name is the failure message, so a failing row can be told from
            // the others.
            Assert.True(FindThing(roots), what);
            return;
        }
        var ex = Record.Exception(() => source.Build(root.Engine, "Case"));
        // IsType accepts only this exact type. It also fails when nothing was thrown, because the
        // recorded exception is then null, so a bad file that loads quietly does not pass.
        var sceneError = Assert.IsType<SceneFileException>(ex);
        // The message has to open with the file's path, so that whoever reads it knows which file
        // to mend before reading what is wrong.
        Assert.StartsWith(ScenePath, sceneError.Message);
        Assert.Contains(error, sceneError.Message);
    }

    /// <summary>Template file bytes and null when it builds, or a fragment of the error.</summary>
    public static TheoryData<string, byte[], string?> TemplateCases => new()
    {
        { "utf-8 bom and crlf", Cat(Bom, Utf8("{\r\n  \"name\": \"Thing\",\r\n  \"tag\": \"Player\",\r\n}\r\n")), null },
        { "empty file", [], "bad JSON" },
        { "an array at the top", Utf8("[ { \"name\": \"Thing\" } ]"), "expected an object" },
        { "utf-16 le with bom", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("{ \"name\": \"Thing\" }")).ToArray(), "not UTF-8 text" },
        { "invalid utf-8 in the name", Cat(Utf8("{ \"name\": \""), BadUtf8, Utf8("\" }")), "not UTF-8 text" },
        { "half a surrogate pair in the tag", Utf8("{ \"name\": \"Thing\", \"tag\": \"\\ud800\" }"), "not valid Unicode" },
        { "children nested too deep", Utf8(string.Concat(Enumerable.Repeat("{ \"children\": [ ", 200)) + new string(' ', 1)), "maximum configured depth" },
        { "a field holding its own template", Utf8("{ \"name\": \"Thing\", \"components\": [ { \"type\": \"FieldKindsProbe\", \"CarPrototype\": { \"asset\": \"GameMain/Case.tmpl\" } } ] }"), "the template places itself" },
        { "a child template leaving the folder", Utf8("{ \"name\": \"Thing\", \"children\": [ { \"template\": \"../outside.tmpl\" } ] }"), "'..' would leave the asset folder" },
    };

    /// <summary>
    /// Templates are loaded by their full path through the asset system, so failures arrive as
    /// AssetLoadException and not as the scene error. The row with 200 unclosed children arrays is
    /// also cut off, but its 400 levels reach the depth limit before the reader gets to the end of
    /// the text, so depth is the problem reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(TemplateCases))]
    public void A_template_file_builds_or_fails_with_an_asset_error(string what, byte[] bytes, string? error)
    {
        using var root = NewRoot();
        root.Write(TemplatePath, bytes);

        if (error == null)
        {
            var prototype = root.Engine.Assets.LoadTemplate(TemplatePath);
            // The template's root object itself must carry the name; unlike the scene test, no
            // search through children is made.
            Assert.True(prototype.Name == "Thing", what);
            return;
        }
        var ex = Record.Exception(() => root.Engine.Assets.LoadTemplate(TemplatePath));
        var assetError = Assert.IsType<AssetLoadException>(ex);
        // The path may stand anywhere in this message, whereas the scene errors must begin with
        // it.
        Assert.Contains(TemplatePath, assetError.Message);
        Assert.Contains(error, assetError.Message);
    }

    /// <summary>Build-list bytes and null when it installs (scene "A" at index 0), or a fragment of the error.</summary>
    public static TheoryData<string, byte[], string?> BuildListCases => new()
    {
        { "utf-8 bom and crlf", Cat(Bom, Utf8("[\r\n  \"A\",\r\n]\r\n")), null },
        { "empty file", [], "bad JSON" },
        { "cut off", Utf8("[\"A\", \"B"), "bad JSON" },
        { "utf-16 le with bom", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("[\"A\"]")).ToArray(), "not UTF-8 text" },
        { "invalid utf-8 in a name", Cat(Utf8("[\"A"), BadUtf8, Utf8("\"]")), "not UTF-8 text" },
        { "half a surrogate pair in a name", Utf8("[\"A\\udfff\"]"), "not valid Unicode" },
        { "nested arrays", Utf8(new string('[', 500) + new string(']', 500)), "maximum configured depth" },
        { "a name that is null", Utf8("[null]"), "expected a scene name" },
        { "a name of dots", Utf8("[\"..\"]"), "is not a scene name" },
        { "a name with a nul character", Utf8("[\"A\\u0000\"]"), "is not a scene name" },
        { "a name of blanks", Utf8("[\"  \"]"), "is not a scene name" },
    };

    /// <summary>
    /// The build list is a JSON array of scene names. Names that could not stand for a scene file,
    /// such as "..", blanks or one with a nul character, must be refused when the list is
    /// installed, not later when a scene is opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuildListCases))]
    public void A_build_list_installs_or_fails_with_a_scene_file_error(string what, byte[] bytes, string? error)
    {
        using var root = NewRoot();
        root.Write(SceneFiles.BuildListPath, bytes);
        // The one scene that the good list names is written for every row, so a row cannot fail
        // merely because scene "A" is missing.
        root.Write("GameMain/Scenes/A.scene", Scene("{ \"name\": \"Thing\" }"));

        if (error == null)
        {
            SceneFiles.Install(root.Engine);
            // The pattern matches a list of exactly one entry equal to "A", so an extra or
            // repeated name fails too.
            Assert.True(root.Engine.Scenes.BuildList is ["A"], what);
            return;
        }
        var ex = Record.Exception(() => SceneFiles.Install(root.Engine));
        var sceneError = Assert.IsType<SceneFileException>(ex);
        Assert.StartsWith(SceneFiles.BuildListPath, sceneError.Message);
        Assert.Contains(error, sceneError.Message);
        // A failed install must leave no part of the list behind. In the cut-off row, for example,
        // "A" is complete before the text breaks off inside the second name, and still it must not
        // appear.
        Assert.Empty(root.Engine.Scenes.BuildList);
    }

    private static TempAssetRoot NewRoot()
    {
        // Scene files name component types as text, so the probe types in the test assembly must
        // be registered before a file that mentions them is loaded. Each test case comes through
        // here, so the same assembly is registered repeatedly in one run. The caller owns the
        // returned root and disposes it.
        ComponentTypes.Register(typeof(SceneFixtureTypes).Assembly);
        return new TempAssetRoot();
    }

    private static bool FindThing(IReadOnlyList<SceneObject> roots)
    {
        // Walks the whole tree with a stack of its own instead of recursion, because in the nested
        // rows "Thing" lies many levels down. Objects are visited in no useful order, which does
        // not matter since only presence counts. An empty list of roots gives false.
        var pending = new Stack<SceneObject>(roots);
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (o.Name == "Thing") return true;
            foreach (var child in o.Transform.Children) pending.Push(child.Owner);
        }
        return false;
    }
}
