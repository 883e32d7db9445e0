using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

public sealed partial class SceneryBuilder
{
    /// <summary>Water level below the road; the trigger volume named "water" sits under it.</summary>
    public const float WaterLevel = -0.7f;

    /// <summary>Depth of a basin's floor, which stops whatever falls in.</summary>
    public const float BasinFloor = -3f;

    private static readonly Color WaterBlue = new(58, 120, 160);
    private static readonly Color QuayStone = new(150, 142, 128);

    // ---------------------------------------------------------------- water

    private void WaterBasin(WaterBody w)
    {
        // Vector2 holds ground coordinates here, so its Y is the world's Z.
        var outline = MeshKit.RoundedRect(w.QuayMin.X, w.QuayMin.Y, w.QuayMax.X, w.QuayMax.Y, CityMetrics.CornerRadius);
        // The quay is the rounded block outline without the open water: four convex pieces.
        var north = MeshKit.Clip(outline, new Vector2(0f, 1f), w.WaterMin.Y);
        // Clip keeps the side where the dot product of normal and point is at most the limit. To
        // keep z >= WaterMax.Y, both the normal and the limit are therefore negated.
        var south = MeshKit.Clip(outline, new Vector2(0f, -1f), -w.WaterMax.Y);
        // Only the band between the north and south pieces is left for west and east, so the four
        // pieces share edges but do not overlap.
        var middle = MeshKit.Clip(MeshKit.Clip(outline, new Vector2(0f, -1f), -w.WaterMin.Y), new Vector2(0f, 1f), w.WaterMax.Y);
        var west = MeshKit.Clip(middle, new Vector2(1f, 0f), w.WaterMin.X);
        var east = MeshKit.Clip(middle, new Vector2(-1f, 0f), -w.WaterMax.X);
        // The slabs reach down to the basin's floor, so their sides double as the basin's walls.
        // SolidSlab ignores a piece with fewer than three points.
        foreach (var piece in new[] { north, south, west, east }) SolidSlab(piece, BasinFloor, CityMetrics.KerbHeight, m_style.Pavement, QuayStone);

        // Open water in squares of the chunk grid, the floor under it solid.
        for (var x = w.WaterMin.X; x < w.WaterMax.X - 0.01f; x += ChunkSize * 0.5f)
            for (var z = w.WaterMin.Y; z < w.WaterMax.Y - 0.01f; z += ChunkSize * 0.5f)
            {
                // Squares are 70 m wide, counted from the water's corner, and the last one is cut
                // at the far edge: 100 m of water gives 70 and 30. The 0.01 in the loop conditions
                // keeps rounding from adding a sliver.
                var x1 = MathF.Min(w.WaterMax.X, x + ChunkSize * 0.5f);
                var z1 = MathF.Min(w.WaterMax.Y, z + ChunkSize * 0.5f);
                // A square may straddle two chunks; it goes whole into the one that holds its
                // centre.
                var b = At((x + x1) * 0.5f, (z + z1) * 0.5f);
                MeshKit.FlatRect(b, x, z, x1, z1, WaterLevel, WaterBlue);
            }
        // Ground leaves the water rectangles out of its colliders, so this 1 m thick box is the
        // floor there.
        AddCollider(new Vector3(w.WaterMin.X, BasinFloor - 1f, w.WaterMin.Y), new Vector3(w.WaterMax.X, BasinFloor, w.WaterMax.Y));

        // Ripples: lighter streaks on the water.
        var rng = Random(w.Area.Column0, w.Area.Row0, 9);
        // One streak per 160 square metres, rounded down: 80 m by 60 m gives 30.
        var streaks = (int)((w.WaterMax.X - w.WaterMin.X) * (w.WaterMax.Y - w.WaterMin.Y) / 160f);
        for (var i = 0; i < streaks; i++)
        {
            // A streak grows up to 5 m towards +X from here, so the 6 m margin on that side keeps
            // it at least 1 m from the quay.
            var p = new Vector3(rng.Range(w.WaterMin.X + 2f, w.WaterMax.X - 6f), 0f, rng.Range(w.WaterMin.Y + 2f, w.WaterMax.Y - 2f));
            // Raised 0.01 above the water so that the two surfaces don't flicker through each
            // other.
            MeshKit.FlatStrip(At(p), p, p + new Vector3(rng.Range(2f, 5f), 0f, 0f), 0.25f, WaterLevel + 0.01f, new Color(104, 160, 192));
        }

        // A railing along the quay's edge, open where a street would have run on into the water.
        Railing(new Vector2(w.WaterMin.X, w.WaterMin.Y), new Vector2(w.WaterMax.X, w.WaterMin.Y), w.Area.Column0 + 1, w.Area.Column1, true);
        Railing(new Vector2(w.WaterMin.X, w.WaterMax.Y), new Vector2(w.WaterMax.X, w.WaterMax.Y), w.Area.Column0 + 1, w.Area.Column1, true);
        Railing(new Vector2(w.WaterMin.X, w.WaterMin.Y), new Vector2(w.WaterMin.X, w.WaterMax.Y), w.Area.Row0 + 1, w.Area.Row1, false);
        Railing(new Vector2(w.WaterMax.X, w.WaterMin.Y), new Vector2(w.WaterMax.X, w.WaterMax.Y), w.Area.Row0 + 1, w.Area.Row1, false);
    }

    private void Railing(Vector2 a, Vector2 e, int firstLine, int lastLine, bool alongX)
    {
        var from = alongX ? a.X : a.Y;
        var to = alongX ? e.X : e.Y;
        var rail = new Color(232, 232, 226);
        var y = CityMetrics.KerbHeight;
        Vector3? runStart = null;
        var runEnd = Vector3.Zero;
        // The top rail is one box per straight run within a block square, not one per post.
        Vector3? railStart = null;
        MeshBuilder? railIn = null;
        for (var s = from + 0.5f; s < to - 0.5f; s += 2f)
        {
            var open = false;
            for (var line = firstLine; line <= lastLine; line++)
                if (MathF.Abs(s - line * CityMetrics.BlockPitch) < CityMetrics.RoadHalfWidth + 1f) open = true;
            if (open)
            {
                Rail(ref railStart, railIn, runEnd, rail);
                RailingCollider(ref runStart, runEnd);
                continue;
            }
            var p = alongX ? new Vector3(s, y, a.Y) : new Vector3(a.X, y, s);
            var b = At(p);
            if (b != railIn) Rail(ref railStart, railIn, runEnd, rail);
            // The post's top is under the rail, so only its sides are drawn.
            MeshKit.Prism(b, p - new Vector3(0.05f, 0f, 0.05f), p + new Vector3(0.05f, 1f, 0.05f), rail);
            var next = MathF.Min(s + 2f, to - 0.5f);
            var q = alongX ? new Vector3(next, y, a.Y) : new Vector3(a.X, y, next);
            railStart ??= p;
            railIn = b;
            runStart ??= p;
            runEnd = q;
        }
        Rail(ref railStart, railIn, runEnd, rail);
        RailingCollider(ref runStart, runEnd);
    }

    // The top rail of a railing from its first post to where its last post's span ends.
    private static void Rail(ref Vector3? start, MeshBuilder? into, Vector3 end, Color color)
    {
        if (start is not { } p || into == null) return;
        start = null;
        MeshKit.Box(into, Vector3.Min(p, end) + new Vector3(-0.04f, 0.92f, -0.04f), Vector3.Max(p, end) + new Vector3(0.04f, 1f, 0.04f), color);
    }

    // One solid box for a straight run of railing, posts to rail: it stops a bus as the drawn railing would.
    private void RailingCollider(ref Vector3? runStart, Vector3 runEnd)
    {
        if (runStart is not { } start) return;
        runStart = null;
        AddCollider(Vector3.Min(start, runEnd) - new Vector3(0.05f, 0f, 0.05f), Vector3.Max(start, runEnd) + new Vector3(0.05f, 1f, 0.05f));
        Prop(PropKind.Railing, (start + runEnd) * 0.5f);
    }

    // ---------------------------------------------------------------- the city's edge

    // Rows of buildings facing the streets around the grid, on slabs, with the depot cut out of one side.
    private void EdgeStrips()
    {
        var inner = CityMetrics.RoadHalfWidth;
        var outer = inner + 2f * CityMetrics.BlockHalf;
        var W = Width;
        var H = Height;
        // Sides 0 and 2 run the full length and take in the corners; 3 and 1 fit between them, so
        // no slabs overlap. Front points towards the grid. The side number also seeds the
        // buildings of the strip.
        var strips = new List<(Vector2 Min, Vector2 Max, Vector2 Front, int Side)>
        {
            (new(-outer, -outer), new(W + outer, -inner), new(0f, 1f), 0),
            (new(-outer, H + inner), new(W + outer, H + outer), new(0f, -1f), 2),
            (new(-outer, -inner), new(-inner, H + inner), new(1f, 0f), 3),
            (new(W + inner, -inner), new(W + outer, H + inner), new(-1f, 0f), 1),
        };
        var (depotMin, depotMax) = DepotRect();
        foreach (var (min, max, front, side) in strips)
        {
            // The hole is 1 m larger than the depot all round, which keeps the slabs off its
            // walls. A strip that misses the depot comes back whole.
            foreach (var (pMin, pMax) in SubtractRects(min, max, [(depotMin - new Vector2(1f), depotMax + new Vector2(1f))]))
            {
                if (pMax.X - pMin.X < 2f || pMax.Y - pMin.Y < 2f) continue;
                var slab = new List<Vector2> { pMin, new(pMax.X, pMin.Y), pMax, new(pMin.X, pMax.Y) };
                SolidSlab(slab, -0.4f, CityMetrics.KerbHeight, m_style.Pavement, m_style.Kerb);
                EdgeBuildings(pMin, pMax, front, side);
            }
        }
    }

    private void EdgeBuildings(Vector2 min, Vector2 max, Vector2 front, int side)
    {
        var rng = Random(side, (int)min.X, (int)min.Y);
        var alongX = MathF.Abs(front.Y) > 0.5f;
        var pavement = CityMetrics.PavementWidth;
        // The front edge is the one facing the grid's streets.
        var frontLine = front.Y > 0.5f ? max.Y : front.Y < -0.5f ? min.Y : front.X > 0.5f ? max.X : min.X;
        var start = alongX ? min.X : min.Y;
        var end = alongX ? max.X : max.Y;
        var inward = -(alongX ? front.Y : front.X);
        var b = At((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f);
        MeshKit.FlatRect(b, min.X, min.Y, max.X, max.Y, LandY - 0.003f, Darker(m_style.Courtyard, 0.95f));
        // Their backs face out of the city, where no street runs: left without windows.
        var back = front.Y > 0.5f ? Blank.MinusZ : front.Y < -0.5f ? Blank.PlusZ : front.X > 0.5f ? Blank.MinusX : Blank.PlusX;
        var street = front.Y > 0.5f ? Blank.PlusZ : front.Y < -0.5f ? Blank.MinusZ : front.X > 0.5f ? Blank.PlusX : Blank.MinusX;
        var s = start + 1f;
        while (s < end - 4f)
        {
            var w = MathF.Min(rng.Range(m_style.MinWidth, m_style.MaxWidth) * 1.2f, end - 1f - s);
            if (w < 4f) break;
            var d0 = frontLine + inward * pavement;
            var d1 = frontLine + inward * (pavement + rng.Range(14f, 24f));
            Vector3 bMin, bMax;
            if (alongX)
            {
                bMin = new Vector3(s, LandY, MathF.Min(d0, d1));
                bMax = new Vector3(s + w, 0f, MathF.Max(d0, d1));
            }
            else
            {
                bMin = new Vector3(MathF.Min(d0, d1), LandY, s);
                bMax = new Vector3(MathF.Max(d0, d1), 0f, s + w);
            }
            var floors = rng.Range(m_style.MinFloors, m_style.MaxFloors + 1) + (m_style.Towers ? 0 : 1);
            // Each in the square it stands in, so it is drawn from afar or left out with that square.
            var buildings = BuildingsAt((bMin + bMax) * 0.5f);
            if (m_style.Towers && rng.Chance(0.6f)) Tower(buildings, bMin, bMax, floors, ref rng, back);
            else House(buildings, bMin, bMax, floors, rng.Chance(m_style.GableChance), alongX, ref rng, warehouse: m_style.Warehouses && rng.Chance(0.5f), blank: back, street: street);
            s += w + (rng.Chance(0.3f) ? rng.Range(1f, 3f) : 0f);
            // A lamp in front of most buildings.
            var lampAt = s - w * 0.5f;
            var edge = frontLine + inward * 0.8f;
            var lamp = alongX ? new Vector3(lampAt, PropY, edge) : new Vector3(edge, PropY, lampAt);
            var outward = alongX ? new Vector3(0f, 0f, -inward) : new Vector3(-inward, 0f, 0f);
            if (rng.Chance(0.5f)) Lamp(lamp, outward);
            else if (rng.Chance(m_style.TreeChance)) Tree(lamp - outward * 0.4f, ref rng, 1f);
        }
    }

    // ---------------------------------------------------------------- depot

    // Depot frame: world point at distance d beyond the last intersection and l to the right of the street's centre.
    private Vector3 DepotPoint(float d, float l)
    {
        var depot = m_layout.Depot;
        // Negative l lies to the left of the heading.
        return CityMetrics.Node(depot.Column, depot.Row) + depot.Heading.Vector() * d + depot.Heading.RightVector() * l;
    }

    /// <summary>
    /// Reaches from the street's centre to the near kerb line of the next parallel street, so the
    /// depot spans both neighbouring blocks.
    /// </summary>
    private const float DepotHalfWidth = CityMetrics.BlockPitch - CityMetrics.RoadHalfWidth;

    private (Vector2 Min, Vector2 Max) DepotRect()
    {
        var a = DepotPoint(CityMetrics.RoadHalfWidth, -DepotHalfWidth);
        var e = DepotPoint(CityMetrics.RoadHalfWidth + CityMetrics.DepotDepth, DepotHalfWidth);
        // Depending on the heading, either corner can have the smaller X or Z, so they are sorted
        // per axis. This gives an exact rectangle only because headings run along the axes.
        return (new Vector2(MathF.Min(a.X, e.X), MathF.Min(a.Z, e.Z)), new Vector2(MathF.Max(a.X, e.X), MathF.Max(a.Z, e.Z)));
    }

    private void Depot()
    {
        var depot = m_layout.Depot;
        var (min, max) = DepotRect();
        var b = At(DepotPoint(30f, 0f));
        var concrete = Tint(m_style.Asphalt, 1.25f);
        MeshKit.FlatRect(b, min.X, min.Y, max.X, max.Y, 0.006f, concrete);
        var back = CityMetrics.RoadHalfWidth + CityMetrics.DepotDepth;

        // Marked bays side by side, kerbed islands between them; the bus's bay is in line with its lane.
        var w = depot.BayWidth;
        var len = depot.BayLength;
        var d0 = CityMetrics.BayStart;
        var d1 = d0 + len;
        var lane = CityMetrics.LaneOffset;
        var pitch = w + 1.4f;
        for (var k = -3; k <= 3; k++)
        {
            var l = lane + k * pitch;
            if (MathF.Abs(l) + w * 0.5f > DepotHalfWidth - 3f) continue;
            var target = k == 0;
            var line = target ? LineYellow : LineWhite;
            var lw = target ? 0.3f : 0.15f;
            var p0 = DepotPoint(d0, l - w * 0.5f);
            var p1 = DepotPoint(d1, l - w * 0.5f);
            var p2 = DepotPoint(d0, l + w * 0.5f);
            var p3 = DepotPoint(d1, l + w * 0.5f);
            MeshKit.FlatStrip(b, p0, p1, lw, MarkY + 0.006f, line);
            MeshKit.FlatStrip(b, p2, p3, lw, MarkY + 0.006f, line);
            MeshKit.FlatStrip(b, p1, p3, lw, MarkY + 0.006f, line);
            if (target)
            {
                MeshKit.FlatStrip(b, p0, p2, lw, MarkY + 0.006f, line);
                // Hatching inside the bay the bus has to reach.
                for (var s = d0 + 2f; s < d1 - 1f; s += 3f)
                    MeshKit.FlatStrip(b, DepotPoint(s, l - w * 0.5f + 0.4f), DepotPoint(s + 1.2f, l + w * 0.5f - 0.4f), 0.2f, MarkY + 0.006f, new Color(238, 196, 64, 255));
            }
        }
        // Kerbed islands between neighbouring bays.
        for (var k = -4; k <= 3; k++)
        {
            var il = lane + (k + 0.5f) * pitch;
            if (MathF.Abs(il) > DepotHalfWidth - 3f) continue;
            IslandAt(il, d0 + 1f, d1 - 1f);
        }

        // The depot hall across the back, walls along the sides.
        var hallFront = d1 + 6f;
        var h0 = DepotPoint(hallFront, -DepotHalfWidth + 2f);
        var h1 = DepotPoint(back - 1f, DepotHalfWidth - 2f);
        var hallMin = new Vector3(MathF.Min(h0.X, h1.X), 0f, MathF.Min(h0.Z, h1.Z));
        var hallMax = new Vector3(MathF.Max(h0.X, h1.X), 0f, MathF.Max(h0.Z, h1.Z));
        var rng = Random(depot.Column, depot.Row, 5);
        House(BuildingsAt(DepotPoint(30f, 0f)), hallMin, hallMax, 2, true, ridgeAlongX: depot.Heading is Heading.North or Heading.South, ref rng, warehouse: true);
        // Brick walls with a light coping, so that they stand out against the grey concrete and road.
        var wall = new Color(164, 78, 56);
        var coping = new Color(226, 222, 212);
        var front = CityMetrics.JunctionReach + 2f;
        foreach (var l in new[] { -DepotHalfWidth, DepotHalfWidth })
            DepotWall(DepotPoint(front, l), DepotPoint(back, l), 2.2f, wall, coping, DepotPoint((front + back) * 0.5f, l));
        // A low front wall on both sides of a gate that spans the whole street and more, gate posts
        // (yellow-and-black bollards) at its ends.
        var gate = CityMetrics.RoadHalfWidth + 6f;
        foreach (var (l0, l1) in new[] { (-DepotHalfWidth, -gate), (gate, DepotHalfWidth) })
            DepotWall(DepotPoint(front, l0), DepotPoint(front, l1), 1.2f, wall, coping, DepotPoint(front, MathF.Sign(l0 + l1) * (gate + 4f)));
        foreach (var l in new[] { -gate + 0.6f, gate - 0.6f })
            Bollard(DepotPoint(front, l));
        DepotWall(DepotPoint(back, -DepotHalfWidth), DepotPoint(back, DepotHalfWidth), 2.2f, wall, coping, DepotPoint(back, 0f));
        // Lamps over the bays.
        Lamp(DepotPoint(d0 - 3f, -DepotHalfWidth + 3f), depot.Heading.RightVector());
        Lamp(DepotPoint(d0 - 3f, DepotHalfWidth - 3f), -depot.Heading.RightVector());
    }

    // A wall from a to e; propAt is the point of it listed among the props.
    private void DepotWall(Vector3 a, Vector3 e, float height, Color wall, Color coping, Vector3 propAt)
    {
        var min = Vector3.Min(a, e) - new Vector3(0.2f, 0f, 0.2f);
        var max = Vector3.Max(a, e) + new Vector3(0.2f, height, 0.2f);
        SolidBox(min, max - new Vector3(0f, 0.12f, 0f), wall);
        MeshKit.Box(At((min + max) * 0.5f), new Vector3(min.X - 0.05f, max.Y - 0.12f, min.Z - 0.05f), max + new Vector3(0.05f, 0f, 0.05f), coping);
        AddCollider(new Vector3(min.X, max.Y - 0.12f, min.Z), max);
        Prop(PropKind.DepotWall, propAt);
    }

    // A short yellow post with a black band, solid.
    private void Bollard(Vector3 foot)
    {
        var b = DetailAt(foot);
        MeshKit.Cylinder(b, foot, 0.16f, 1.0f, 8, new Color(240, 196, 40));
        MeshKit.Cylinder(b, foot + new Vector3(0f, 0.62f, 0f), 0.17f, 0.16f, 8, new Color(30, 30, 34));
        AddCollider(foot - new Vector3(0.15f, 0f, 0.15f), foot + new Vector3(0.15f, 1.0f, 0.15f));
        Prop(PropKind.Bollard, foot);
    }

    private void IslandAt(float l, float d0, float d1)
    {
        var a = DepotPoint(d0, l - 0.5f);
        var e = DepotPoint(d1, l + 0.5f);
        var min = new Vector2(MathF.Min(a.X, e.X), MathF.Min(a.Z, e.Z));
        var max = new Vector2(MathF.Max(a.X, e.X), MathF.Max(a.Z, e.Z));
        // Starts 0.2 m below the ground so no gap shows at the foot, and being a SolidSlab it is
        // also added to the kerb meshes.
        SolidSlab(new List<Vector2> { min, new(max.X, min.Y), max, new(min.X, max.Y) }, -0.2f, CityMetrics.KerbHeight, new Color(140, 176, 100), new Color(220, 200, 60));
    }

    // ---------------------------------------------------------------- skyline

    // Plain blocks far beyond the edge, so the city seems to go on into the haze.
    // How long a stretch of the skyline goes into one mesh.
    private const float SkylineGroup = 90f;

    private void Skyline()
    {
        var rng = Random(991, 7);
        var inner = CityMetrics.RoadHalfWidth + 2f * CityMetrics.BlockHalf + 16f;
        var colour = Tint(m_style.Sky, 0.82f);
        for (var i = 0; i < 140; i++)
        {
            var side = rng.Range(0, 4);
            var along = rng.Range(-inner - 40f, (side % 2 == 0 ? Width : Height) + inner + 40f);
            var out0 = inner + rng.Range(0f, 110f);
            var size = new Vector3(rng.Range(12f, 30f), rng.Range(12f, m_style.Towers ? 110f : 45f), rng.Range(12f, 30f));
            Vector3 p = side switch
            {
                0 => new(along, 0f, -out0),
                2 => new(along, 0f, Height + out0),
                3 => new(-out0, 0f, along),
                _ => new(Width + out0, 0f, along),
            };
            var (dMin, dMax) = DepotRect();
            if (p.X > dMin.X - 30f && p.X < dMax.X + 30f && p.Z > dMin.Y - 30f && p.Z < dMax.Y + 30f) continue;
            var key = (side, (int)MathF.Floor(along / SkylineGroup));
            if (!m_skyline.TryGetValue(key, out var group)) m_skyline[key] = group = new MeshBuilder();
            MeshKit.Box(group, p - new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f), p + new Vector3(size.X * 0.5f, size.Y, size.Z * 0.5f), Tint(colour, rng.Range(0.9f, 1.08f)));
        }
    }
}
