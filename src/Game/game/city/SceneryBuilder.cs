using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// Turns a <see cref="CityLayout"/> into the level's static scenery: asphalt, blocks raised on kerbs with their
/// buildings, courtyards and parks, road markings and crossings, lamps and trees, bus-stop shelters, the depot
/// with its marked bays, water basins with quays, the buildings along the city's edge and a far skyline.
/// Geometry goes straight into a few merged meshes (one per block square, so each can be culled or hidden, with a cheaper
/// version of its buildings drawn from afar; lamps and trees in 50 m squares drawn only near the camera); solid
/// parts also become collider boxes or kerb meshes. The same layout and seed always give the same result.
/// </summary>
public sealed partial class SceneryBuilder
{
    // One block (node to node) per square: a camera in the street then leaves out the blocks hidden behind the
    // first row of buildings.
    private const float ChunkSize = CityMetrics.BlockPitch;
    private const float MarkY = 0.012f;
    // Lamps and trees go into smaller squares of their own that are drawn only while the camera is within
    // DetailDistance of them (past it they would be a few pixels in the fog and cost a third of the triangles).
    private const float DetailSize = 50f;
    private const float DetailDistance = 110f;
    // A block square is drawn in its far version (buildings without plinths, window frames, chimneys and roof boxes)
    // while its bounding sphere is smaller on screen than it is at FarDistance from its centre with
    // ReferencePixelScale pixels a metre at a metre (720 lines at the chase camera's 58 degrees). A taller window
    // sees the same detail bigger and switches farther away, as it should.
    private const float FarDistance = 80f;
    private const float ReferencePixelScale = 650f;

    private readonly CityLayout m_layout;
    private readonly DistrictStyle m_style;
    private readonly ulong m_seed;
    private readonly SortedDictionary<(int, int), MeshBuilder> m_chunks = new();
    // The buildings of each block square, apart from the rest of its mesh: in full, and as drawn from afar.
    private readonly SortedDictionary<(int, int), Versions> m_buildings = new();
    private readonly SortedDictionary<(int, int), MeshBuilder> m_kerbs = new();
    private readonly SortedDictionary<(int, int), MeshBuilder> m_details = new();
    private readonly MeshBuilder m_far = new();
    // The skyline's boxes in groups along each side of the city, so those behind the camera or behind the city's
    // own buildings are left out with their group.
    private readonly SortedDictionary<(int, int), MeshBuilder> m_skyline = new();
    private readonly SceneryResult m_result;
    private readonly List<Vector3> m_reserved = [];

    private SceneryBuilder(CityLayout layout)
    {
        m_layout = layout;
        m_style = DistrictStyle.Of(layout.Description.District);
        m_seed = layout.Description.Seed;
        m_result = new SceneryResult { Style = m_style };
    }

    private float Width => m_layout.Columns * CityMetrics.BlockPitch;
    private float Height => m_layout.Rows * CityMetrics.BlockPitch;

    /// <summary>Builds the scenery of <paramref name="layout"/>.</summary>
    public static SceneryResult Build(CityLayout layout)
    {
        var b = new SceneryBuilder(layout);
        b.Run();
        return b.m_result;
    }

    private void Run()
    {
        foreach (var stop in m_layout.Stops) m_reserved.Add(StopShelterPosition(stop));
        Ground();
        Streets();
        for (var c = 0; c < m_layout.Columns; c++)
            for (var r = 0; r < m_layout.Rows; r++)
                if (!m_layout.IsWetCell(c, r)) Block(c, r);
        foreach (var w in m_layout.Water) WaterBasin(w);
        EdgeStrips();
        Depot();
        foreach (var stop in m_layout.Stops) StopShelter(stop);
        Skyline();

        foreach (var key in m_chunks.Keys.Union(m_buildings.Keys).Order())
            AddChunk(key);
        foreach (var (key, builder) in m_details)
            if (builder.VertexCount > 0) m_result.Meshes.Add(($"City details {key.Item1} {key.Item2}", builder.Mesh, DetailDistance));
        if (m_far.VertexCount > 0) m_result.Meshes.Add(("City far field", m_far.Mesh, 0f));
        foreach (var (key, builder) in m_skyline)
            if (builder.VertexCount > 0) m_result.Meshes.Add(($"City skyline {key.Item1} {key.Item2}", builder.Mesh, 0f));
        foreach (var (_, builder) in m_kerbs)
            if (builder.VertexCount > 0) m_result.Kerbs.Add(builder.Mesh);
    }

    // A block square's mesh: what it shares with its far version (ground, pavement, markings, yards) and then its
    // buildings in full; the far version, when it has buildings, gets their far versions instead.
    private void AddChunk((int, int) key)
    {
        var name = $"City {key.Item1} {key.Item2}";
        var shared = m_chunks.TryGetValue(key, out var s) ? s.Mesh : new MeshData();
        if (!m_buildings.TryGetValue(key, out var buildings))
        {
            if (shared.VertexCount > 0) m_result.Meshes.Add((name, shared, 0f));
            return;
        }
        var near = Join(shared, buildings.Near.Mesh);
        m_result.Meshes.Add((name, near, 0f));
        // The renderer swaps by the size of the full mesh's bounding sphere on screen (its radius over its distance
        // to the centre). That stands for the distance to the buildings only while the mesh is about a block wide:
        // a square whose mesh also holds a long strip along the city's edge keeps its buildings in full.
        var (min, max) = near.ComputeBounds();
        if (max.X - min.X > 1.5f * ChunkSize || max.Z - min.Z > 1.5f * ChunkSize) return;
        if (buildings.Far.Mesh.TriangleCount >= buildings.Near.Mesh.TriangleCount) return;
        var radius = ((max - min) * 0.5f).Length();
        m_result.FarVersions[name] = (Join(shared, buildings.Far.Mesh), radius / FarDistance * ReferencePixelScale);
    }

    // One mesh after the other, vertex for vertex.
    private static MeshData Join(MeshData a, MeshData b)
    {
        var joined = new MeshData();
        foreach (var part in new[] { a, b })
        {
            var first = joined.VertexCount;
            joined.Positions.AddRange(part.Positions);
            joined.Normals.AddRange(part.Normals);
            joined.TexCoords.AddRange(part.TexCoords);
            joined.Colors.AddRange(part.Colors);
            foreach (var i in part.Indices) joined.Indices.Add(first + i);
        }
        return joined;
    }

    // The mesh of the block square that holds point p.
    private MeshBuilder At(Vector3 p) => At(p.X, p.Z);

    private MeshBuilder At(float x, float z)
    {
        var key = ChunkKey(x, z);
        if (!m_chunks.TryGetValue(key, out var b)) m_chunks[key] = b = new MeshBuilder();
        return b;
    }

    private static (int, int) ChunkKey(float x, float z) => ((int)MathF.Floor(x / ChunkSize), (int)MathF.Floor(z / ChunkSize));

    // The buildings' meshes of the block square that holds point p, in full and from afar.
    private Versions BuildingsAt(Vector3 p) => BuildingsAt(p.X, p.Z);

    private Versions BuildingsAt(float x, float z)
    {
        var key = ChunkKey(x, z);
        if (!m_buildings.TryGetValue(key, out var v)) m_buildings[key] = v = new Versions(new MeshBuilder(), new MeshBuilder());
        return v;
    }

    /// <summary>A building written twice: in full into <see cref="Near"/>, as drawn from afar into <see cref="Far"/>.</summary>
    private readonly record struct Versions(MeshBuilder Near, MeshBuilder Far);

    // The detail mesh of the 50 m square that holds point p.
    private MeshBuilder DetailAt(Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / DetailSize), (int)MathF.Floor(p.Z / DetailSize));
        if (!m_details.TryGetValue(key, out var b)) m_details[key] = b = new MeshBuilder();
        return b;
    }

    private MeshBuilder KerbAt(float x, float z)
    {
        var key = ((int)MathF.Floor(x / ChunkSize), (int)MathF.Floor(z / ChunkSize));
        if (!m_kerbs.TryGetValue(key, out var b)) m_kerbs[key] = b = new MeshBuilder();
        return b;
    }

    /// <summary>A raised slab that is drawn and also solid.</summary>
    private void SolidSlab(IReadOnlyList<Vector2> outline, float y0, float y1, Color top, Color side)
    {
        if (outline.Count < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        MeshKit.Slab(At(centre.X, centre.Y), outline, y0, y1, top, side);
        MeshKit.Slab(KerbAt(centre.X, centre.Y), outline, y0, y1, top, side);
    }

    /// <summary>A drawn box that is also a collider box.</summary>
    private void SolidBox(Vector3 min, Vector3 max, Color color, Color? top = null)
    {
        MeshKit.Box(At((min + max) * 0.5f), min, max, color, top: top);
        AddCollider(min, max);
    }

    private void AddCollider(Vector3 min, Vector3 max) => m_result.Boxes.Add(((min + max) * 0.5f, max - min));

    // Only boxes drawn whole and opaque (a building's body) may hide what is behind them.
    private void AddOccluder(Vector3 min, Vector3 max) => m_result.Occluders.Add((min, max));

    private CityRandom Random(int a, int b = 0, int c = 0) => new(CityRandom.Hash(m_seed, a, b, c));

    // ---------------------------------------------------------------- ground

    private void Ground()
    {
        var holes = m_layout.Water.Select(w => (w.WaterMin, w.WaterMax)).ToList();
        var asphalt = m_style.Asphalt;
        // Drawn: the city and its edge in squares that are culled with their part of town, and a wide
        // field beyond them that fades into the fog.
        var near = 130f;
        var nearMin = new Vector2(-near, -near);
        var nearMax = new Vector2(Width + near, Height + near);
        foreach (var (min, max) in SubtractRects(nearMin, nearMax, holes))
        {
            for (var x = min.X; x < max.X - 0.01f; x += ChunkSize)
                for (var z = min.Y; z < max.Y - 0.01f; z += ChunkSize)
                {
                    var x1 = MathF.Min(max.X, x + ChunkSize);
                    var z1 = MathF.Min(max.Y, z + ChunkSize);
                    MeshKit.FlatRect(At((x + x1) * 0.5f, (z + z1) * 0.5f), x, z, x1, z1, 0f, asphalt);
                }
        }
        var far = 520f;
        foreach (var (min, max) in SubtractRects(new Vector2(-far, -far), new Vector2(Width + far, Height + far), [(nearMin, nearMax)]))
            MeshKit.FlatRect(m_far, min.X, min.Y, max.X, max.Y, -0.01f, asphalt);
        var margin = 90f;
        foreach (var (min, max) in SubtractRects(new Vector2(-margin, -margin), new Vector2(Width + margin, Height + margin), holes))
            AddCollider(new Vector3(min.X, -1f, min.Y), new Vector3(max.X, 0f, max.Y));
    }

    /// <summary>The rectangle (min, max) without the holes, as a few rectangles.</summary>
    internal static List<(Vector2 Min, Vector2 Max)> SubtractRects(Vector2 min, Vector2 max, IReadOnlyList<(Vector2 Min, Vector2 Max)> holes)
    {
        var xs = new SortedSet<float> { min.X, max.X };
        var zs = new SortedSet<float> { min.Y, max.Y };
        foreach (var (hMin, hMax) in holes)
        {
            xs.Add(Math.Clamp(hMin.X, min.X, max.X));
            xs.Add(Math.Clamp(hMax.X, min.X, max.X));
            zs.Add(Math.Clamp(hMin.Y, min.Y, max.Y));
            zs.Add(Math.Clamp(hMax.Y, min.Y, max.Y));
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        var result = new List<(Vector2, Vector2)>();
        for (var j = 0; j + 1 < za.Length; j++)
        {
            float? runStart = null;
            for (var i = 0; i + 1 <= xa.Length; i++)
            {
                var inside = i + 1 < xa.Length && !InAnyHole(new Vector2((xa[i] + xa[i + 1]) * 0.5f, (za[j] + za[j + 1]) * 0.5f), holes);
                if (inside && runStart == null) runStart = xa[i];
                if (!inside && runStart != null)
                {
                    result.Add((new Vector2(runStart.Value, za[j]), new Vector2(xa[i], za[j + 1])));
                    runStart = null;
                }
            }
        }
        return result;
    }

    private static bool InAnyHole(Vector2 p, IReadOnlyList<(Vector2 Min, Vector2 Max)> holes)
    {
        foreach (var (hMin, hMax) in holes)
            if (p.X > hMin.X && p.X < hMax.X && p.Y > hMin.Y && p.Y < hMax.Y) return true;
        return false;
    }

    // ---------------------------------------------------------------- streets

    private static readonly Color LineWhite = new(236, 236, 228);
    private static readonly Color LineYellow = new(238, 196, 64);

    private int NodeDegree(int c, int r)
    {
        var n = 0;
        for (var h = Heading.North; h <= Heading.West; h++)
            if (m_layout.HasStreet(StreetKey.From(c, r, h))) n++;
        if (c == m_layout.Depot.Column && r == m_layout.Depot.Row) n++;
        return n;
    }

    private void Streets()
    {
        for (var c = 0; c <= m_layout.Columns; c++)
        {
            for (var r = 0; r <= m_layout.Rows; r++)
            {
                foreach (var h in new[] { Heading.East, Heading.South })
                {
                    if (!m_layout.HasStreet(StreetKey.From(c, r, h))) continue;
                    var a = CityMetrics.Node(c, r);
                    var b = CityMetrics.Node(c + h.DeltaColumn(), r + h.DeltaRow());
                    StreetMarkings(a, b, h, NodeDegree(c, r) >= 3, NodeDegree(c + h.DeltaColumn(), r + h.DeltaRow()) >= 3);
                }
            }
        }
        // The depot's entrance gets a crossing too.
        var d = m_layout.Depot;
        JunctionArm(CityMetrics.Node(d.Column, d.Row), d.Heading, crossing: true, stopLine: false);
    }

    private void StreetMarkings(Vector3 a, Vector3 b, Heading h, bool junctionA, bool junctionB)
    {
        var dir = h.Vector();
        var start = CityMetrics.JunctionReach + (junctionA ? 1f : 0f);
        var end = CityMetrics.BlockPitch - CityMetrics.JunctionReach - (junctionB ? 1f : 0f);
        var builder = At((a + b) * 0.5f);
        // Centre line: dashes of 3 m with 3 m gaps, the whole ones as one striped quad (each dash in the middle
        // of a 6 m period), a last one cut short by the junction as a strip of its own.
        var whole = 0;
        while (start + whole * 6f + 3f <= end) whole++;
        if (whole > 0) MeshKit.FlatStripes(builder, a + dir * (start - 1.5f), a + dir * (start - 1.5f + whole * 6f), 0.16f, MarkY, whole, 0.5f, LineWhite);
        var rest = start + whole * 6f;
        if (rest < end - 0.5f) MeshKit.FlatStrip(builder, a + dir * rest, a + dir * end, 0.16f, MarkY, LineWhite);
        // Edge lines along both kerbs.
        var right = h.RightVector() * (CityMetrics.RoadHalfWidth - 0.5f);
        MeshKit.FlatStrip(builder, a + dir * CityMetrics.JunctionReach + right, b - dir * CityMetrics.JunctionReach + right, 0.12f, MarkY, LineWhite);
        MeshKit.FlatStrip(builder, a + dir * CityMetrics.JunctionReach - right, b - dir * CityMetrics.JunctionReach - right, 0.12f, MarkY, LineWhite);
        if (junctionA) JunctionArm(a, h, crossing: true, stopLine: true);
        if (junctionB) JunctionArm(b, h.Opposite(), crossing: true, stopLine: true);
    }

    // The arm of a junction at node that leaves it along heading out: a zebra crossing and the stop line of the lane coming in.
    private void JunctionArm(Vector3 node, Heading outHeading, bool crossing, bool stopLine)
    {
        var dir = outHeading.Vector();
        var right = outHeading.RightVector();
        // The crossing lies just inside where the kerb starts to round off, the stop line just outside it.
        var reach = CityMetrics.JunctionReach;
        var builder = At(node + dir * (reach - 2f));
        if (crossing)
        {
            // Bars 0.6 m wide every 1.2 m across the road, from 0.6 m inside one kerb: one striped quad across,
            // each bar in the middle of its 1.2 m period.
            var bars = 0;
            for (var l = -CityMetrics.RoadHalfWidth + 0.6f; l < CityMetrics.RoadHalfWidth - 0.4f; l += 1.2f) bars++;
            var mid = node + dir * (reach - 2.1f);
            var from = mid + right * (-CityMetrics.RoadHalfWidth + 0.3f);
            MeshKit.FlatStripes(builder, from, from + right * (bars * 1.2f), 3f, MarkY, bars, 0.5f, LineWhite);
        }
        if (stopLine)
        {
            // Traffic coming in drives towards the node on the arm's left-hand half (its own right).
            var p0 = node + dir * (reach + 0.4f) - right * 0.2f;
            var p1 = node + dir * (reach + 0.4f) - right * CityMetrics.RoadHalfWidth;
            MeshKit.FlatStrip(builder, p0, p1, 0.45f, MarkY, LineWhite);
        }
    }
}
