/*
 * Loads well-formed scene files from start to finish and compares the resulting objects with what
 * the files say. WithSceneFiles prepares an engine, each test loads one scene by name, and objects
 * are then picked by root index, so the order of roots in the fixture files matters. Together the
 * tests cover value conversion, references between objects, the timing of hooks, and templates,
 * both placed by a scene and cloned from code.
 */
using System.Numerics;
using Cobble.Scenes;
using Cobble.Tests.Support;
using static Cobble.Tests.Scenes.SceneFixtureTypes;

namespace Cobble.Tests.Scenes;

/// <summary>Loads the fixture scenes in Fixtures/Assets/GameMain/Scenes through the scene manager.</summary>
public sealed class SceneFileLoadingTests
{
    private const string CarTemplate = "GameMain/Templates/Car.tmpl";

    /// <summary>
    /// Component types are registered before any scene is loaded, as the files refer to them by
    /// name. The caller owns the engine and must dispose it; BuildListTests uses this method too.
    /// </summary>
    internal static TestEngine WithSceneFiles()
    {
        ComponentTypes.Register(typeof(SceneFixtureTypes).Assembly);
        var t = new TestEngine();
        SceneFiles.Install(t.Engine);
        return t;
    }

    [Fact]
    public void Every_kind_of_value_fills_the_component()
    {
        using var t = WithSceneFiles();
        var scene = t.Engine.Scenes.LoadImmediately("AllKinds");
        Assert.NotNull(scene);
        Assert.Equal("GameMain/Scenes/AllKinds.scene", scene.Path);
        var o = scene.Roots[0];
        var menu = scene.Roots[1];
        var panel = menu.FindChild("Panel")!;
        var link = panel.GetComponent<LinkProbe>()!;

        Assert.Equal(("Probe", "Player", 3), (o.Name, o.Tag, o.Layer));
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);
        // The transform normalizes what it is given, so compare as rotations.
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)), o.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.False(menu.ActiveSelf);

        var p = o.GetComponent<FieldKindsProbe>()!;
        Assert.False(p.Enabled);
        Assert.Equal(-42, p.Count);
        // This is 2^53 + 1, which a double cannot hold: reading the number through one would give
        // 9007199254740992.
        Assert.Equal(9007199254740993L, p.Big);
        Assert.Equal(0.25f, p.Ratio);
        Assert.Equal(1.5e-10, p.Precise);
        Assert.Equal(255, p.Small);
        Assert.True(p.Flag);
        Assert.Equal("Line \"one\" — ünïcode", p.Title);
        Assert.Equal(Gear.Fast, p.Mode);
        Assert.Equal(Gear.Normal, p.ModeByNumber);
        Assert.Equal(new Vector2(1, 2), p.Flat);
        Assert.Equal(new Vector3(1, 2, 3), p.Point);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.Quad);
        // Compared exactly, unlike the transform's rotation above, because a plain field keeps the
        // value it was given.
        Assert.Equal(MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)), p.Turn);
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), p.Raw);
        Assert.Equal(new Color(255, 128, 0), p.Tint);
        Assert.Equal(new Color(0x10, 0x20, 0x30, 0x40), p.Glass);
        Assert.Equal(Color.FromFloats(1, 0, 0.5f, 0.2f), p.Shade);
        Assert.Equal([3, 1, 2], p.Levels);
        Assert.Equal(["north", "south"], p.Names);
        Assert.Equal([Vector3.Zero, new Vector3(10, 0, -5)], p.Route);
        Assert.Equal(7, p.MaybeCount);
        Assert.Equal((3.5f, 8, "wet"), (p.Settings.Grip, p.Settings.Mass, p.Settings.Label));
        Assert.Equal((1f, -1f), (p.Shift.X, p.Shift.Y));
        Assert.Equal(2, p.Calls.Count);
        Assert.Same(menu, p.Calls[0].Target);
        Assert.Equal("Play", p.Calls[0].Method);
        // An entry without a target stays in the list with null, so the order of calls is kept.
        Assert.Null(p.Calls[1].Target);
        Assert.Equal("Quit", p.Calls[1].Method);

        Assert.Same(o, p.Self);
        // The panel belongs to the second root, after this object, so references are resolved once
        // later objects exist. That menu is inactive, which does not stop the lookup.
        Assert.Same(panel, p.Later);
        Assert.Same(panel.Transform, p.LaterTransform);
        Assert.Same(link, p.LaterLink);
        // A field typed as an interface finds the same component as one typed as the class.
        Assert.Same(link, p.LaterByInterface);
        Assert.Equal(12.5f, link.Speed);

        var assets = t.Engine.Assets;
        Assert.Equal("Hello, bus!\n", p.Notes!.Text);
        Assert.Equal((2, 3), (p.Image!.Width, p.Image.Height));
        Assert.Equal(File.ReadAllBytes(Path.Combine(assets.Root, "GameMain/Text/hello.txt")), p.Data);
        // The same instance, not an equal one: asset fields share what the asset manager hands out
        // for that path.
        Assert.Same(assets.LoadAudioClip("GameMain/Audio/beep.wav"), p.Beep);
        Assert.Same(assets.LoadFont("GameMain/Fonts/stand-in.ttf"), p.Font);
        Assert.Same(assets.LoadTemplate(CarTemplate), p.CarPrototype);
        Assert.Null(p.Nothing);
        Assert.Equal((5, 9, 4), (p.Secret, p.BaseValue, p.Rating));
    }

    [Fact]
    public void Hooks_run_after_every_field_is_filled_and_references_point_forwards()
    {
        using var t = WithSceneFiles();
        var scene = t.Engine.Scenes.LoadImmediately("Refs")!;
        var watcher = scene.Roots[0];
        var firstStop = scene.Roots[1];
        // The sign is under the third root, so resolving its path must go past the earlier root of
        // the same name.
        var sign = scene.Roots[2].FindChild("Sign")!;

        var hook = watcher.GetComponent<HookProbe>()!;
        // The peer comes later in the file, and its created hook had not run when this one ran.
        Assert.Equal("own 4, peer 7", hook.Seen);
        Assert.Same(sign.GetComponent<LinkProbe>(), hook.Peer);
        // "Stop" matches the first root of that name; "Stop/Sign" the first path that exists.
        Assert.Same(firstStop, watcher.GetComponent<LinkProbe>()!.Other);
    }

    [Fact]
    public void Template_copies_take_overrides_and_keep_their_own_internal_references()
    {
        using var t = WithSceneFiles();
        var scene = t.Engine.Scenes.LoadImmediately("Town")!;
        var plain = scene.Roots[0];
        var fast = scene.Roots[1];
        var driver = scene.Roots[2];
        var prototype = t.Engine.Assets.LoadTemplate(CarTemplate);

        Assert.Equal(("Car", "Traffic"), (plain.Name, plain.Tag));
        var plainCar = plain.GetComponent<CarProbe>()!;
        Assert.Equal(10f, plainCar.Speed);
        // The copy's reference leads to its own wheel and not to the prototype's.
        Assert.Same(plain.FindChild("Wheel")!.Transform, plainCar.Wheel);

        Assert.Equal(("Fast car", "Racer"), (fast.Name, fast.Tag));
        Assert.Equal(new Vector3(5, 0, 0), fast.Transform.LocalPosition);
        var fastCar = fast.GetComponent<CarProbe>()!;
        // Overrides change the component that came with the template; a second CarProbe would mean
        // they had been added beside it.
        Assert.Single(fast.Components, c => c is CarProbe);
        Assert.Equal(30f, fastCar.Speed);
        Assert.Equal((1.2f, 1200), (fastCar.Tuning.Grip, fastCar.Tuning.Mass));
        Assert.Equal(new Color(255, 0, 0), fastCar.Paint);
        // An override may point out of the template, here to a root that comes later in the scene.
        Assert.Same(driver, fastCar.Driver);
        var wheel = fast.FindChild("Wheel")!;
        Assert.Same(wheel.Transform, fastCar.Wheel);
        // The car stands at x = 5 and the wheel adds its own offset of 1.
        Assert.Equal(new Vector3(6, 0, 0), wheel.Transform.Position);
        Assert.Same(wheel, fast.GetComponent<LinkProbe>()!.Other);
        Assert.NotNull(fast.FindChild("Spoiler"));
        Assert.True(fast.ActiveInHierarchy);

        // The cached prototype is untouched by the overrides and stays out of the scene.
        var protoCar = prototype.GetComponent<CarProbe>()!;
        Assert.Equal((10f, 0.8f), (protoCar.Speed, protoCar.Tuning.Grip));
        // A shared Tuning object would carry the override back into the prototype, and so into
        // later copies.
        Assert.NotSame(protoCar.Tuning, fastCar.Tuning);
        Assert.Same(prototype.FindChild("Wheel")!.Transform, protoCar.Wheel);
        Assert.False(prototype.ActiveInHierarchy);
        Assert.Null(prototype.Scene);
        // The two cars and the driver; the prototype is not counted among the roots.
        Assert.Equal(3, scene.Roots.Count);
    }

    [Fact]
    public void A_template_prototype_clones_into_live_copies()
    {
        using var t = WithSceneFiles();
        // Gives the clone an active scene to join.
        t.Engine.Scenes.LoadImmediately("Boot");
        var prototype = t.Engine.Assets.LoadTemplate(CarTemplate);
        var copy = t.Engine.Clone(prototype, position: new Vector3(0, 0, -3));
        var car = copy.GetComponent<CarProbe>()!;
        // The copy is active although the prototype it came from is not.
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(t.Engine.Scenes.ActiveScene, copy.Scene);
        Assert.Same(copy.FindChild("Wheel")!.Transform, car.Wheel);
        // The wheel's offset of 1 is added to the requested position (0, 0, -3).
        Assert.Equal(new Vector3(1, 0, -3), car.Wheel!.Position);
    }
}
