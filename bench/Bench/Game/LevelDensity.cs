using Cobble.Physics;
using Cobble.Rendering;

namespace Cobble.Bench.Game;

/// <summary>Loads each level headless (in turn, in one process) and counts what it draws and simulates, to pick the densest one.</summary>
internal static class LevelDensity
{
    public sealed record Counts(int Level, int Renderers, long Triangles, int Bodies, int TrafficCars, double FirstLoadMs);

    public static List<Counts> Measure(int[] levels, string? assets, TextWriter? meshList = null)
    {
        using var rig = new GameRig(null, assets);
        var result = new List<Counts>();
        var renderers = new List<MeshRenderer>();
        var bodies = new List<RigidBody>();
        var cars = new List<TesselGame.TrafficCar>();
        foreach (var level in levels)
        {
            if (rig.LoadLevel(level) is not { } loadMs) continue;
            renderers.Clear();
            bodies.Clear();
            cars.Clear();
            rig.Engine.FindAll(renderers);
            rig.Engine.FindAll(bodies);
            rig.Engine.FindAll(cars);
            long triangles = 0;
            var drawn = 0;
            foreach (var r in renderers)
            {
                if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
                drawn++;
                triangles += r.Mesh.Data.Indices.Count / 3;
            }
            result.Add(new Counts(level, drawn, triangles, bodies.Count, cars.Count, loadMs));
            if (meshList == null) continue;
            // What the triangles are: by renderer name with the digits left out (cars, chunks, buses...).
            foreach (var g in renderers.Where(r => r.IsActiveAndEnabled && r.Mesh != null)
                         .GroupBy(r => new string(r.Owner.Name.Where(ch => !char.IsDigit(ch)).ToArray()))
                         .Select(g => (g.Key, Count: g.Count(), Triangles: g.Sum(r => r.Mesh!.Data.Indices.Count / 3L)))
                         .OrderByDescending(g => g.Triangles).Take(20))
                meshList.WriteLine($"  level {level}: {g.Triangles,8} triangles in {g.Count,4} x '{g.Key}'");
        }
        return result;
    }

    /// <summary>The densest: the most triangles drawn, then the most traffic.</summary>
    public static int Densest(List<Counts> counts) =>
        counts.OrderByDescending(c => c.Triangles + 20_000L * c.TrafficCars).First().Level;
}
