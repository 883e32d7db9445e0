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

    // The far version draws its windows as one layer where the full version has frames and glass: at the middle of
    // every window of the far version and just inside and outside each of its edges (a 50th of a period, more than
    // the fills' rounding, less than a frame), a point shows glass from afar exactly where the full version shows
    // a frame or a pane.
    [Theory]
    [InlineData(12)]
    [InlineData(4)]
    public void From_afar_the_windows_are_where_the_full_version_has_them(int level)
    {
        var scenery = SceneryBuilder.Build(ShippedLevels.Layout(level));
        var sampled = 0;
        var wrong = new List<string>();
        foreach (var (name, full, _) in scenery.Meshes)
        {
            if (!scenery.FarVersions.TryGetValue(name, out var far)) continue;
            var near = GridTriangles(full);
            foreach (var t in GridTriangles(far.Mesh))
            {
                var onPlane = near.Where(n => Vector3.Dot(n.Normal, t.Normal) > 0.99f && MathF.Abs(Vector3.Dot(n.Normal, t.A - n.A)) < 0.015f).ToList();
                var (a, b, c) = (Decode(t.UvA), Decode(t.UvB), Decode(t.UvC));
                foreach (var across in Samples(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.X, MathF.Max(b.X, c.X)), a.Z))
                foreach (var up in Samples(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), a.W))
                {
                    // Where in the triangle the grid point lies (the coordinates run linearly over it).
                    if (Barycentric(new Vector2(across, up), new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y)) is not { } w) continue;
                    var p = t.A + (t.B - t.A) * w.X + (t.C - t.A) * w.Y;
                    var uv = t.UvA + (t.UvB - t.UvA) * w.X + (t.UvC - t.UvA) * w.Y;
                    sampled++;
                    var fromAfar = BandedSurface.GridCovers(uv);
                    var inFull = onPlane.Any(n => InTriangle(p, n) is { } nuv && BandedSurface.GridCovers(nuv));
                    if (fromAfar != inFull && wrong.Count < 5) wrong.Add($"'{name}' at {p}: from afar {fromAfar}, in full {inFull}");
                }
            }
        }
        Assert.True(sampled > 10000, $"only {sampled} window points sampled");
        Assert.Empty(wrong);
    }

    // Coordinates from lo to hi in a grid filled fill of each period: each period's middle, and a 50th of a period
    // inside and outside both edges of its drawn part.
    private static IEnumerable<float> Samples(float lo, float hi, float fill)
    {
        for (var k = MathF.Floor(lo); k <= hi; k++)
            foreach (var offset in new[] { 0f, -fill * 0.5f - 0.02f, -fill * 0.5f + 0.02f, fill * 0.5f - 0.02f, fill * 0.5f + 0.02f })
            {
                var x = k + 0.5f + offset;
                if (x > lo + 1e-3f && x < hi - 1e-3f) yield return x;
            }
    }

    // A grid vertex's coordinates across and up and its fills across and up.
    private static Vector4 Decode(Vector2 uv)
    {
        var a = BandedSurface.GridStart - uv.X;
        var (fillAcross, fillUp) = (MathF.Floor(a / BandedSurface.GridBase), MathF.Floor(uv.Y / BandedSurface.GridBase));
        return new Vector4(a - fillAcross * BandedSurface.GridBase, uv.Y - fillUp * BandedSurface.GridBase, fillAcross / BandedSurface.GridSteps, fillUp / BandedSurface.GridSteps);
    }

    // The weights of b and c of the point p in the flat triangle a, b, c; null outside it.
    private static Vector2? Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var (e0, e1, e2) = (b - a, c - a, p - a);
        var denominator = e0.X * e1.Y - e1.X * e0.Y;
        if (MathF.Abs(denominator) < 1e-9f) return null;
        var wb = (e2.X * e1.Y - e1.X * e2.Y) / denominator;
        var wc = (e0.X * e2.Y - e2.X * e0.Y) / denominator;
        return wb < 0f || wc < 0f || wb + wc > 1f ? null : new Vector2(wb, wc);
    }

    private sealed record GridTriangle(Vector3 A, Vector3 B, Vector3 C, Vector2 UvA, Vector2 UvB, Vector2 UvC, Vector3 Normal);

    private static List<GridTriangle> GridTriangles(MeshData m)
    {
        var list = new List<GridTriangle>();
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = (m.Indices[3 * t], m.Indices[3 * t + 1], m.Indices[3 * t + 2]);
            if (!BandedSurface.IsGrid(m.TexCoords[a].X)) continue;
            list.Add(new GridTriangle(m.Positions[a], m.Positions[b], m.Positions[c], m.TexCoords[a], m.TexCoords[b], m.TexCoords[c], Vector3.Normalize(m.Normals[a])));
        }
        return list;
    }

    // The grid coordinates where p, moved onto the triangle's plane, lies inside it; null outside.
    private static Vector2? InTriangle(Vector3 p, GridTriangle t)
    {
        var (e0, e1, e2) = (t.B - t.A, t.C - t.A, p - t.A);
        var (d00, d01, d11, d20, d21) = (Vector3.Dot(e0, e0), Vector3.Dot(e0, e1), Vector3.Dot(e1, e1), Vector3.Dot(e2, e0), Vector3.Dot(e2, e1));
        var denominator = d00 * d11 - d01 * d01;
        var wb = (d11 * d20 - d01 * d21) / denominator;
        var wc = (d00 * d21 - d01 * d20) / denominator;
        if (wb < -1e-4f || wc < -1e-4f || wb + wc > 1f + 1e-4f) return null;
        return t.UvA + (t.UvB - t.UvA) * wb + (t.UvC - t.UvA) * wc;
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
