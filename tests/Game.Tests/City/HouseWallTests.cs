using System.Numerics;
using Cobble.Rendering;

namespace TesselGame.Tests.City;

public class HouseWallTests
{
    // Walls left out where a neighbour stands must only be those inside it: every point of a building's side that
    // is not inside another building is covered by a solid triangle on that side's plane, facing out. The same holds
    // with every block square drawn in its far version (old town rows, harbour sheds, downtown towers), so a
    // building seen from afar is as solid and hides as much as the box the cameras cull by.
    [Theory]
    [InlineData(12, false)]
    [InlineData(5, false)]
    [InlineData(12, true)]
    [InlineData(5, true)]
    [InlineData(13, true)]
    [InlineData(15, true)]
    public void Every_wall_of_a_building_that_is_not_inside_another_is_drawn(int level, bool fromAfar)
    {
        var scenery = SceneryBuilder.Build(ShippedLevels.Layout(level));
        if (fromAfar) Assert.NotEmpty(scenery.FarVersions);
        // Solid upright triangles bucketed by the plane they lie on (axis, facing, position to the centimetre).
        var planes = new Dictionary<(int Axis, int Sign, long Key), List<(Vector2 A, Vector2 B, Vector2 C)>>();
        foreach (var (name, full, _) in scenery.Meshes)
        {
            var mesh = fromAfar && scenery.FarVersions.TryGetValue(name, out var far) ? far.Mesh : full;
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var i0 = mesh.Indices[3 * t];
                if (BandedSurface.IsMarker(mesh.TexCoords[i0].X)) continue;
                var n = mesh.Normals[i0];
                var axis = MathF.Abs(n.X) > 0.99f ? 0 : MathF.Abs(n.Z) > 0.99f ? 2 : -1;
                if (axis < 0) continue;
                var p = new[] { mesh.Positions[i0], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]] };
                var key = (axis, axis == 0 ? MathF.Sign(n.X) : MathF.Sign(n.Z), (long)MathF.Round((axis == 0 ? p[0].X : p[0].Z) * 100f));
                if (!planes.TryGetValue(key, out var list)) planes[key] = list = [];
                list.Add((Flat(p[0], axis), Flat(p[1], axis), Flat(p[2], axis)));
            }
        }
        var occluders = scenery.Occluders;
        var missing = new List<string>();
        foreach (var (min, max) in occluders)
        {
            foreach (var (axis, sign) in new[] { (0, 1), (0, -1), (2, 1), (2, -1) })
            {
                var plane = axis == 0 ? (sign > 0 ? max.X : min.X) : (sign > 0 ? max.Z : min.Z);
                planes.TryGetValue((axis, sign, (long)MathF.Round(plane * 100f)), out var tris);
                var (lo, hi) = axis == 0 ? (min.Z, max.Z) : (min.X, max.X);
                for (var u = lo + 0.2f; u < hi - 0.1f; u += 0.5f)
                for (var y = min.Y + 0.2f; y < max.Y - 0.1f; y += 0.5f)
                {
                    var outside = axis == 0 ? new Vector3(plane + sign * 0.02f, y, u) : new Vector3(u, y, plane + sign * 0.02f);
                    if (occluders.Any(o => Inside(outside, o.Min, o.Max))) continue;
                    var q = new Vector2(u, y);
                    if (tris is null || !tris.Any(tr => InTriangle(q, tr.A, tr.B, tr.C)))
                        missing.Add($"{outside}");
                }
            }
        }
        Assert.True(missing.Count == 0, $"{missing.Count} wall points not drawn, e.g. {string.Join("; ", missing.Take(5))}");
    }

    private static Vector2 Flat(Vector3 p, int axis) => axis == 0 ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        var neg = d1 < -1e-5f || d2 < -1e-5f || d3 < -1e-5f;
        var pos = d1 > 1e-5f || d2 > 1e-5f || d3 > 1e-5f;
        return !(neg && pos);
    }
}
