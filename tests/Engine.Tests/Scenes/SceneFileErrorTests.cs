/*
 * Feeds broken scene files to the loader and checks that the error tells an author where to look.
 * Most tests go through BuildBroken, which writes the text into a temporary asset root and builds
 * it directly with SceneFileSource, so the exception itself can be examined. The last test goes
 * through the scene manager instead, where the failure ends up in the load operation and the
 * running scene must survive.
 */
using Cobble.Scenes;
using Cobble.Tests.Assets;

namespace Cobble.Tests.Scenes;

/// <summary>Broken scene files: each error names the file and, where it applies, the object, component and field.</summary>
public sealed class SceneFileErrorTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File. Its last part must match the scene name
    /// "Broken" used by BuildBroken and the last test.
    /// </summary>
    private const string File = "GameMain/Scenes/Broken.scene";

    /// <summary>
    /// Registers the fixture components first; otherwise the files would fail on an unknown
    /// component type before reaching the mistake under test.
    /// </summary>
    private static TempAssetRoot NewRoot()
    {
        ComponentTypes.Register(typeof(SceneFixtureTypes).Assembly);
        return new TempAssetRoot();
    }

    private static SceneFileException BuildBroken(TempAssetRoot root, string sceneText)
    {
        root.Write(File, sceneText);
        var source = new SceneFileSource(root.Engine.Assets);
        return Assert.Throws<SceneFileException>(() => source.Build(root.Engine, "Broken"));
    }

    /// <summary>
    /// Each row gives the faulty JSON member, the path expected in Field, and two pieces of the
    /// message. The path goes down into lists and nested values: for [1, "two"] the fault is the
    /// second item, so it reads Levels[1].
    /// </summary>
    [Theory]
    [InlineData("\"Count\": \"many\"", "Count", "expected int (a whole number", "found string \"many\"")]
    [InlineData("\"Count\": 1.5", "Count", "expected int (a whole number", "found number 1.5")]
    [InlineData("\"Small\": 300", "Small", "byte (a whole number from 0 to 255)", "found number 300")]
    [InlineData("\"Speeed\": 1", "Speeed", "no field or settable property 'Speeed'", "")]
    [InlineData("\"Mode\": \"Reverse\"", "Mode", "one of Slow, Normal, Fast", "found string \"Reverse\"")]
    [InlineData("\"Mode\": 7", "Mode", "Gear", "found number 7")]
    [InlineData("\"Point\": [1, 2]", "Point", "Vector3 (an array of 3 numbers)", "found an array of 2 items")]
    [InlineData("\"Tint\": \"#12345\"", "Tint", "expected Color", "found string \"#12345\"")]
    [InlineData("\"Shade\": [2, 0, 0]", "Shade", "expected Color", "")]
    [InlineData("\"Flag\": null", "Flag", "expected true or false", "found null")]
    [InlineData("\"Levels\": [1, \"two\"]", "Levels[1]", "expected int", "found string \"two\"")]
    [InlineData("\"Calls\": [ { \"Method\": 5 } ]", "Calls[0].Method", "expected a string", "found number 5")]
    [InlineData("\"Calls\": [ { \"Methd\": \"Play\" } ]", "Calls[0].Methd", "Call has no field", "")]
    [InlineData("\"Self\": \"Town/Thing\"", "Self", "{\"ref\"", "found string")]
    [InlineData("\"Self\": { \"ref\": \"Nowhere/Else\" }", "Self", "no object at 'Nowhere/Else'", "")]
    [InlineData("\"LaterLink\": { \"ref\": \"Town/Thing\" }", "LaterLink", "object 'Town/Thing' has no LinkProbe component", "")]
    [InlineData("\"Image\": { \"asset\": \"GameMain/none.png\" }", "Image", "'GameMain/none.png'", "does not exist")]
    [InlineData("\"Image\": { \"asset\": \"GameMain/Broken.png\" }", "Image", "'GameMain/Broken.png'", "not a PNG")]
    [InlineData("\"Notes\": { \"asset\": \"../outside.txt\" }", "Notes", "'..' would leave the asset folder", "")]
    [InlineData("\"Notes\": { \"asset\": \"/etc/hostname\" }", "Notes", "rooted paths are not allowed", "")]
    public void A_bad_field_names_file_object_component_and_field(string field, string fieldPath, string fragment, string found)
    {
        using var root = NewRoot();
        // This file exists but holds text, so its row fails on the content, while none.png fails
        // because there is no such file.
        root.Write("GameMain/Broken.png", "not an image");
        // With two dollar signs only {{field}} is filled in, and single braces stay as JSON. Thing
        // sits under Town so that the error has to report a path and not just a name.
        var ex = BuildBroken(root, $$"""
            { "objects": [ { "name": "Town", "children": [
              { "name": "Thing", "components": [ { "type": "FieldKindsProbe", {{field}} } ] }
            ] } ] }
            """);
        Assert.Equal(File, ex.File);
        Assert.Equal("Town/Thing", ex.ObjectPath);
        Assert.Equal("FieldKindsProbe", ex.ComponentType);
        Assert.Equal(fieldPath, ex.Field);
        // The properties and the message must agree, as the message may be all an author sees.
        Assert.StartsWith($"{File}, object 'Town/Thing', component FieldKindsProbe, field '{fieldPath}': ", ex.Message);
        Assert.Contains(fragment, ex.Message);
        Assert.Contains(found, ex.Message);
    }

    /// <summary>
    /// The middle value is the expected object path, null when the fault lies outside any object.
    /// An entry with no name is reported by its template path in brackets. In the last row the
    /// object is Car, the entry in the scene, while the message also carries the place inside the
    /// template.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        { "{\n  \"objects\": [\n    { \"name\": \"Thing\" ]\n}", null, "bad JSON at line 3" },
        { "[ { \"name\": \"Thing\" } ]", null, "expected an object {\"name\": ..., \"objects\": [...]} at the top" },
        { "{ \"objets\": [] }", null, "unknown key 'objets'" },
        { "{ \"objects\": [ { \"name\": \"Thing\", \"postion\": [0, 0, 0] } ] }", "Thing", "unknown key 'postion'" },
        { "{ \"objects\": [ { \"name\": \"Thing\", \"position\": \"here\" } ] }", "Thing", "\"position\": expected [x, y, z], found string \"here\"" },
        { "{ \"objects\": [ { \"name\": \"Thing\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "Thing", "unknown component type 'NoSuchThing'" },
        { "{ \"objects\": [ { \"name\": \"Thing\", \"components\": [ { \"Speed\": 1 } ] } ] }", "Thing", "a component needs \"type\"" },
        { "{ \"objects\": [ { \"name\": \"Thing\", \"components\": [ { \"type\": \"LinkProbe\", \"enabled\": 1 } ] } ] }", "Thing", "expected true or false" },
        { "{ \"objects\": [ { \"template\": \"../outside.tmpl\" } ] }", "(../outside.tmpl)", "'..' would leave the asset folder" },
        { "{ \"objects\": [ { \"template\": \"GameMain/Loop.tmpl\", \"name\": \"Loop\" } ] }", "Loop", "the template places itself" },
        { "{ \"objects\": [ { \"template\": \"GameMain/Bad.tmpl\", \"name\": \"Car\" } ] }", "Car", "GameMain/Bad.tmpl, object 'Bad', component LinkProbe, field 'Speed': expected float" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_the_file_and_the_problem(string text, string? objectPath, string fragment)
    {
        using var root = NewRoot();
        // This template contains itself, so loading has to detect the loop instead of recursing
        // without end.
        root.Write("GameMain/Loop.tmpl", "{ \"name\": \"Loop\", \"children\": [ { \"template\": \"GameMain/Loop.tmpl\" } ] }");
        // The fault is in the template, not in the scene that uses it.
        root.Write("GameMain/Bad.tmpl", "{ \"name\": \"Bad\", \"components\": [ { \"type\": \"LinkProbe\", \"Speed\": \"fast\" } ] }");
        var ex = BuildBroken(root, text);
        Assert.Equal(File, ex.File);
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.StartsWith(File, ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_current_scene_as_it_was()
    {
        using var root = NewRoot();
        root.Write("GameMain/Scenes/Good.scene", "{ \"objects\": [ { \"name\": \"Keeper\" } ] }");
        // Only the reference is wrong: the object and its component are valid, so the test can
        // check that no half-built object remains.
        root.Write(File, "{ \"objects\": [ { \"name\": \"Half\", \"components\": [ { \"type\": \"LinkProbe\", \"Other\": { \"ref\": \"Missing\" } } ] } ] }");
        var scenes = root.Engine.Scenes;
        scenes.AddSource(new SceneFileSource(root.Engine.Assets));
        var good = scenes.LoadImmediately("Good");

        // Load does not throw for the broken file. After a frame the operation is done, with no
        // scene and the message in Error.
        var op = scenes.Load("Broken");
        root.Frame();
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Contains($"{File}, object 'Half', component LinkProbe, field 'Other'", op.Error);
        // The same instance is still active, so the old scene was neither unloaded nor rebuilt.
        Assert.Same(good, scenes.ActiveScene);
        Assert.NotNull(root.Engine.Find("Keeper"));
        Assert.Null(root.Engine.Find("Half"));
    }
}
