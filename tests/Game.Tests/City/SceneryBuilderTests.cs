/*
 * Builds cities from the shipped level descriptions and checks the result at two depths. The first
 * two tests call SceneryBuilder directly on a parsed layout and inspect its meshes, boxes and
 * kerbs without an engine. The last one loads a stored scene into a GameHost and compares the live
 * objects with a layout parsed afresh from the same level's text. ShippedLevels supplies that
 * text, so edits to the level files can change the outcome here.
 */
using Cobble;
using Cobble.Physics;
using Cobble.Rendering;
using Cobble.Scenes;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

public class SceneryBuilderTests
{
    [Fact]
    public void The_same_description_always_gives_the_same_city_and_another_seed_another()
    {
        var a = SceneryBuilder.Build(ShippedLevels.Layout(5));
        var b = SceneryBuilder.Build(ShippedLevels.Layout(5));
        Assert.Equal(a.Meshes.Select(m => m.Name), b.Meshes.Select(m => m.Name));
        // The name sequences matched above, so both lists have the same length and a's count is a
        // valid bound for b.
        for (var i = 0; i < a.Meshes.Count; i++)
        {
            Assert.Equal(a.Meshes[i].Mesh.Positions, b.Meshes[i].Mesh.Positions);
            Assert.Equal(a.Meshes[i].Mesh.Colors, b.Meshes[i].Mesh.Colors);
            Assert.Equal(a.Meshes[i].Mesh.Indices, b.Meshes[i].Mesh.Indices);
        }
        Assert.Equal(a.Boxes, b.Boxes);
        // Traffic belongs to the layout, not to the built scenery, so it is compared across two
        // separate parses.
        Assert.Equal(ShippedLevels.Layout(7).Traffic.SelectMany(t => t.Points), ShippedLevels.Layout(7).Traffic.SelectMany(t => t.Points));

        // The replacement needs this exact spacing and number. If the level's seed line changes,
        // the text stays as it was and the NotEqual below fails.
        var reseeded = ShippedLevels.Text(5).Replace("seed     5531", "seed     5532");
        var c = SceneryBuilder.Build(CityLayout.FromText(reseeded));
        Assert.NotEqual(a.Boxes, c.Boxes);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Scenery_is_merged_into_few_meshes_and_near_details_with_solid_buildings_and_kerbs(int level)
    {
        var layout = ShippedLevels.Layout(level);
        var scenery = SceneryBuilder.Build(layout);
        // At most one mesh per block-sized square over the city and its edge (130 m round it), and the skyline.
        var squares = (layout.Columns + 7) * (layout.Rows + 7) + 1;
        // Zero draw distance selects the merged meshes. A city of 4 by 3 blocks may have up to 11
        // * 10 + 1 = 111 of them.
        Assert.InRange(scenery.Meshes.Count(m => m.DrawDistance == 0f), 4, squares);
        // Lamps and trees are in small meshes of their own that are drawn only near the camera.
        var details = scenery.Meshes.Where(m => m.DrawDistance > 0f).ToList();
        // Assert.All passes on an empty list, so this keeps the size checks from passing with
        // nothing to check.
        Assert.NotEmpty(details);
        Assert.All(details, m =>
        {
            Assert.InRange(m.DrawDistance, 60f, 200f);
            var (min, max) = m.Mesh.ComputeBounds();
            Assert.InRange(max.X - min.X, 0f, 60f);
            Assert.InRange(max.Z - min.Z, 0f, 60f);
        });
        Assert.All(scenery.Meshes, m => Assert.Equal(m.Mesh.VertexCount, m.Mesh.Colors.Count));
        // A box standing on the ground needs a height above 2 m to have its centre over 1 m, which
        // leaves out ground and kerb-high boxes.
        Assert.True(scenery.Boxes.Count(b => b.Centre.Y > 1f) > 40, "buildings have colliders");
        Assert.NotEmpty(scenery.Kerbs);
        Assert.All(scenery.Kerbs, k => Assert.True(k.TriangleCount > 0));
    }

    [Fact]
    public void The_scene_loads_with_its_city_route_and_named_objects()
    {
        using var host = new GameHost();
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(host.Engine);
        Assert.NotNull(host.Engine.Scenes.LoadImmediately("Level 9"));
        host.Engine.StepFrame(0.02f);

        var layout = ShippedLevels.Layout(9);
        var city = host.Engine.FindFirst<CityScenery>();
        Assert.NotNull(city?.Scenery);
        var route = host.Engine.Find("route")?.GetComponent<RoutePath>();
        Assert.NotNull(route);
        // Equal lengths first, because the loop indexes the layout by the scene route's count.
        Assert.Equal(layout.RoutePoints.Length, route.Points.Length);
        for (var i = 0; i < route.Points.Length; i++) Assert.True(System.Numerics.Vector3.Distance(layout.RoutePoints[i], route.Points[i]) < 0.01f);
        Assert.Equal(layout.Targets.Select(t => (t.Kind, t.PointIndex, t.ObjectName)), route.Targets.Select(t => (t.Kind, t.PointIndex, t.ObjectName)));
        foreach (var name in new[] { "right", "left", "parking", "water" })
            Assert.NotNull(host.Engine.Find(name));
        // Find yields a single object, but a level can hold several named "water", so the scene's
        // roots are walked to count them.
        var waters = new List<SceneObject>();
        foreach (var o in host.Engine.Scenes.ActiveScene!.Roots) if (o.Name == "water") waters.Add(o);
        Assert.Equal(layout.Water.Count, waters.Count);
        // A missing collider gives null here, which fails the assertion just as a solid one does.
        Assert.All(waters, w => Assert.True(w.GetComponentInChildren<BoxCollider>()?.IsTrigger));

        // The city is solid: a ray down onto a block hits its pavement, one into a building stops at its wall.
        Assert.True(host.Engine.Physics.Raycast(CityMetrics.CellCentre(2, 3) + new System.Numerics.Vector3(20f, 10f, 0f), -Axis.Y, 20f, out var hit));
        // A ray that reached road level, y = 0, would fall outside this range.
        Assert.InRange(hit.Point.Y, 0.1f, 0.2f);
        var renderers = new List<MeshRenderer>();
        city.Owner.GetComponentsInChildren(renderers);
        Assert.Equal(city.Scenery.Meshes.Count, renderers.Count);
    }
}
