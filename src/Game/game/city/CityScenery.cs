using System.Diagnostics;
using System.Numerics;
using Cobble;
using Cobble.Assets;
using Cobble.Logging;
using Cobble.Physics;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// Builds a level's static city when the level loads: reads the level description, expands it into a
/// <see cref="CityLayout"/>, has <see cref="SceneryBuilder"/> make the merged meshes and colliders from its
/// seed, and hangs them under this object. It also sets the district's sun, fog and ambient light. The
/// gameplay objects of the level (route, stops, parking, water, buses, traffic) are in the scene file itself.
/// </summary>
public sealed class CityScenery : Component
{
    /// <summary>The level description (Assets/GameMain/Levels/Level N.txt).</summary>
    public TextAsset? Description;

    /// <summary>Whether to set the scene's sun and fog from the district (off when the scene brings its own).</summary>
    public bool ApplyLight = true;

    /// <summary>The expanded layout, once built.</summary>
    public CityLayout? Layout { get; private set; }

    /// <summary>The built scenery, once built.</summary>
    public SceneryResult? Scenery { get; private set; }

    protected override void OnCreated()
    {
        if (Description == null)
        {
            Log.Warning(LogChannel.App, $"city '{Owner.Name}' has no level description");
            return;
        }
        var watch = Stopwatch.StartNew();
        if (!LevelDescriptionParser.TryParse(Description.Text, out var description, out var error)
            || !CityLayout.TryBuild(description, out var layout, out error))
        {
            Log.Error(LogChannel.App, $"level description '{Description.Name}' is not usable: {error}");
            return;
        }
        Layout = layout;
        Scenery = SceneryBuilder.Build(layout);
        Attach(Scenery);
        if (ApplyLight) Light(Scenery.Style);
        Log.Info(LogChannel.App, $"city '{Description.Name}' built in {watch.ElapsedMilliseconds} ms: {Scenery.Meshes.Count} meshes, {Scenery.VertexCount} vertices, {Scenery.Boxes.Count} boxes");
    }

    private void Attach(SceneryResult scenery)
    {
        foreach (var (name, data, drawDistance) in scenery.Meshes)
        {
            var part = Engine.CreateObject(name, Transform);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = new Mesh(data, name);
            renderer.DrawDistance = drawDistance;
            if (scenery.FarVersions.TryGetValue(name, out var far))
            {
                renderer.LowDetailMesh = new Mesh(far.Mesh, name + " far");
                renderer.LowDetailBelowPixels = far.BelowPixels;
            }
        }
        // The buildings' bodies hide what is behind them from the cameras; they sit where the meshes are drawn.
        var occluders = Owner.AddComponent<BoxOccluders>();
        var at = Transform.Position;
        foreach (var (min, max) in scenery.Occluders) occluders.Boxes.Add((min + at, max + at));
        // Static colliders: no rigid body anywhere above them, so they are fixed geometry.
        var solids = Engine.CreateObject("City colliders", Transform);
        foreach (var (centre, size) in scenery.Boxes)
        {
            var box = solids.AddComponent<BoxCollider>();
            box.Center = centre - Transform.Position;
            box.Size = size;
        }
        foreach (var kerb in scenery.Kerbs)
        {
            var mesh = solids.AddComponent<MeshCollider>();
            mesh.Mesh = Offset(kerb, -Transform.Position);
        }
    }

    private static MeshData Offset(MeshData data, Vector3 by)
    {
        if (by == Vector3.Zero) return data;
        var copy = new MeshData();
        foreach (var p in data.Positions) copy.Positions.Add(p + by);
        copy.Indices.AddRange(data.Indices);
        return copy;
    }

    private void Light(DistrictStyle style)
    {
        var env = GetComponent<SceneEnvironment>() ?? Owner.AddComponent<SceneEnvironment>();
        env.Ambient = style.Ambient;
        env.FogColor = style.Sky;
        env.FogStart = style.FogStart;
        env.FogEnd = style.FogEnd;
        var sun = Engine.CreateObject("Sun", Transform);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(style.SunAngles.X, style.SunAngles.Y, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = style.Sun;
        light.Intensity = style.SunIntensity;
    }
}
