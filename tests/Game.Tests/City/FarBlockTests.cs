using System.Numerics;
using Cobble;
using Cobble.Rendering;
using Cobble.Scenes;
using TesselGame.Tests.Flow;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>A block square seen from afar is drawn as a cheaper version of itself that keeps its outline.</summary>
[Collection(FlowCollection.Name)]
public sealed class FarBlockTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Each_far_version_stays_inside_its_blocks_box_with_fewer_triangles(int level)
    {
        var scenery = SceneryBuilder.Build(ShippedLevels.Layout(level));
        var full = scenery.Meshes.ToDictionary(m => m.Name, m => m.Mesh);
        Assert.NotEmpty(scenery.FarVersions);
        Assert.All(scenery.FarVersions, pair =>
        {
            var (name, (far, belowPixels)) = (pair.Key, pair.Value);
            var (min, max) = full[name].ComputeBounds();
            var (farMin, farMax) = far.ComputeBounds();
            var slack = new Vector3(0.01f);
            Assert.True(Vector3.Max(farMin, min - slack) == farMin && Vector3.Min(farMax, max + slack) == farMax,
                $"'{name}' far version {farMin}..{farMax} leaves the block's box {min}..{max}");
            Assert.True(far.TriangleCount < full[name].TriangleCount, $"'{name}' far version has {far.TriangleCount} triangles of {full[name].TriangleCount}");
            Assert.Equal(far.VertexCount, far.Colors.Count);
            Assert.True(belowPixels > 0f);
        });
        // Everything in a square but its buildings is shared: a square without buildings has no far version.
        Assert.Contains(scenery.Meshes, m => m.Name.StartsWith("City ", StringComparison.Ordinal) && !scenery.FarVersions.ContainsKey(m.Name));
    }

    // In the loaded level a block is drawn in full from its street and in its far version from well down the street;
    // the switch lies a few tens of metres beyond the nearest houses, where their plinths and frames are a pixel.
    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    [InlineData(100f, true)]
    [InlineData(200f, true)]
    public void A_block_is_drawn_in_full_near_and_in_its_far_version_far_away(float distance, bool farVersion)
    {
        vehicleController.ResetOutcome();
        using var host = new GameHost();
        var engine = host.Engine;
        engine.Rendering.SkipWorldWhenHeadless = false;
        // Only the distance decides here, not what other blocks hide.
        engine.Rendering.OcclusionCulling = false;
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(engine);
        Assert.NotNull(engine.Scenes.LoadImmediately("Level 12"));
        engine.StepFrame(EngineTime.DefaultPhysicsStep);
        var levelCameras = new List<Camera>();
        engine.FindAll(levelCameras);
        foreach (var c in levelCameras) c.Enabled = false;
        var eye = engine.CreateObject("Probe camera").AddComponent<Camera>();
        eye.FieldOfView = 58f;

        var renderers = new List<MeshRenderer>();
        engine.FindAll(renderers);
        var block = CityMetrics.CellCentre(1, 0);
        var renderer = Assert.Single(renderers, r => r.Owner.Name == "City 1 0");
        Assert.NotNull(renderer.LowDetailMesh);
        // Along the street south of the block's row, at the chase camera's height, looking at the block.
        eye.Transform.Position = block + new Vector3(-distance, 4.2f, -CityMetrics.BlockPitch * 0.5f);
        eye.Transform.LookAt(block);
        engine.StepFrame(EngineTime.DefaultPhysicsStep);

        Assert.Equal(CullStage.Drawn, renderer.LastCull);
        var expected = farVersion ? renderer.LowDetailMesh!.TriangleCount : renderer.Mesh!.TriangleCount;
        Assert.Equal(expected, renderer.LastDrawnTriangles);
    }
}
