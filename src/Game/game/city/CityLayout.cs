using System.Numerics;

namespace TesselGame;

/// <summary>A street between two neighbouring intersections: from (Column, Row) one block east, or one block south.</summary>
public readonly record struct StreetKey(int Column, int Row, bool EastWard)
{
    /// <summary>The street leaving intersection (column, row) along <paramref name="heading"/>.</summary>
    public static StreetKey From(int column, int row, Heading heading) => heading switch
    {
        Heading.East => new StreetKey(column, row, true),
        Heading.West => new StreetKey(column - 1, row, true),
        Heading.South => new StreetKey(column, row, false),
        _ => new StreetKey(column, row - 1, false),
    };
}

/// <summary>A bus stop as placed: the lane position where the bus stands and the way the bus faces.</summary>
public sealed record StopSite(RouteTargetKind Kind, int Segment, Vector3 Position, Heading Heading, string ObjectName);

/// <summary>The depot at the route's end: the last intersection, the heading out of the grid, the marked bay.</summary>
public sealed record DepotSite(int Column, int Row, Heading Heading, Vector3 BayCentre, float BayWidth, float BayLength);

/// <summary>A water basin: its cells, the quay's outer edge, the open water inside it.</summary>
public sealed record WaterBody(WaterArea Area, Vector2 QuayMin, Vector2 QuayMax, Vector2 WaterMin, Vector2 WaterMax);

/// <summary>
/// A traffic car's waypoints in the right-hand lane; a loop drives from the last point back to the first.
/// <see cref="WaitAt"/> lists the points where it stands a while (a kerbside spot it pulls into).
/// </summary>
public sealed record TrafficRoute(Vector3[] Points, bool Loop)
{
    public int[] WaitAt { get; init; } = [];
}

/// <summary>A car parked for good: where it stands, the way it faces, and which of the car models it is (0-based).</summary>
public readonly record struct ParkedCarSite(Vector3 Position, Heading Heading, int Model);

/// <summary>
/// A level description expanded onto the grid: the player's driving line with its stops and parking bay,
/// the water basins, the streets that exist, the traffic loops, the bus's start and the timer estimate.
/// Everything else the scenery needs (buildings, trees, lamps) comes from the seed in <see cref="SceneryBuilder"/>.
/// </summary>
public sealed class CityLayout
{
    private readonly HashSet<(int, int)> m_wetCells = [];
    private readonly HashSet<(int, int, Heading)> m_routeDirected = [];
    private readonly HashSet<(int, int)> m_routeNodes = [];

    private CityLayout(LevelDescription description) => Description = description;

    public LevelDescription Description { get; }

    /// <summary>The driving line, start to parking bay centre.</summary>
    public Vector3[] RoutePoints { get; private set; } = [];

    /// <summary>Stops then the parking zone, in driving order, as the route object carries them.</summary>
    public RouteTarget[] Targets { get; private set; } = [];

    public IReadOnlyList<StopSite> Stops { get; private set; } = [];

    public DepotSite Depot { get; private set; } = null!;

    public IReadOnlyList<WaterBody> Water { get; private set; } = [];

    public IReadOnlyList<TrafficRoute> Traffic { get; private set; } = [];

    /// <summary>Cars parked along kerbs the route does not drive beside, and in depot bays other than the bus's.</summary>
    public IReadOnlyList<ParkedCarSite> Parked { get; private set; } = [];

    /// <summary>Intersections the route passes, start to the last one before the depot.</summary>
    public IReadOnlyList<(int Column, int Row)> RouteNodes { get; private set; } = [];

    /// <summary>Streets of the route in driving order.</summary>
    public IReadOnlyList<StreetKey> RouteStreets { get; private set; } = [];

    public Vector3 BusStart { get; private set; }

    public Heading BusHeading { get; private set; }

    public float RouteLength { get; private set; }

    /// <summary>Seconds a good driver needs: the route at 30 km/h, 10 s per stop, 8 s of parking.</summary>
    public float EstimatedSeconds =>
        RouteLength / CityMetrics.EstimateSpeed + Stops.Count * CityMetrics.EstimateStopSeconds + CityMetrics.EstimateParkingSeconds;

    public int Columns => Description.Columns;
    public int Rows => Description.Rows;

    /// <summary>Whether grid cell (column, row) is water.</summary>
    public bool IsWetCell(int column, int row) => m_wetCells.Contains((column, row));

    /// <summary>Whether a street exists: inside the grid and not between two water cells.</summary>
    public bool HasStreet(StreetKey s)
    {
        if (s.EastWard)
        {
            if (s.Column < 0 || s.Column >= Columns || s.Row < 0 || s.Row > Rows) return false;
            return !(s.Row > 0 && s.Row < Rows && IsWetCell(s.Column, s.Row - 1) && IsWetCell(s.Column, s.Row));
        }
        if (s.Row < 0 || s.Row >= Rows || s.Column < 0 || s.Column > Columns) return false;
        return !(s.Column > 0 && s.Column < Columns && IsWetCell(s.Column - 1, s.Row) && IsWetCell(s.Column, s.Row));
    }

    /// <summary>Whether intersection (column, row) has at least one street.</summary>
    public bool HasNode(int column, int row)
    {
        for (var h = Heading.North; h <= Heading.West; h++)
            if (HasStreet(StreetKey.From(column, row, h))) return true;
        return false;
    }

    /// <summary>Whether the route drives along this street in this direction.</summary>
    public bool RouteUses(int column, int row, Heading heading) => m_routeDirected.Contains((column, row, heading));

    public bool RoutePasses(int column, int row) => m_routeNodes.Contains((column, row));

    /// <summary>Expands <paramref name="d"/>; on failure <paramref name="error"/> says what does not fit the grid.</summary>
    public static bool TryBuild(LevelDescription d, out CityLayout layout, out string error)
    {
        layout = new CityLayout(d);
        error = layout.Build() ?? "";
        return error.Length == 0;
    }

    /// <summary>Expands <paramref name="d"/> or throws <see cref="FormatException"/>.</summary>
    public static CityLayout Build(LevelDescription d) =>
        TryBuild(d, out var layout, out var error) ? layout : throw new FormatException(error);

    /// <summary>Parses and expands a description text or throws <see cref="FormatException"/>.</summary>
    public static CityLayout FromText(string text) => Build(LevelDescriptionParser.Parse(text));

    private string? Build()
    {
        var d = Description;
        foreach (var w in d.Water)
        {
            if (w.Column1 >= d.Columns || w.Row1 >= d.Rows) return $"water {w.Column0} {w.Row0} {w.Column1} {w.Row1} leaves the grid";
            for (var c = w.Column0; c <= w.Column1; c++)
                for (var r = w.Row0; r <= w.Row1; r++)
                    if (!m_wetCells.Add((c, r))) return $"water areas overlap at cell {c} {r}";
        }
        Water = d.Water.Select(MakeWaterBody).ToArray();
        return BuildRoute() ?? BuildTraffic() ?? BuildParking();
    }

    private static WaterBody MakeWaterBody(WaterArea w)
    {
        var p = CityMetrics.BlockPitch;
        var edge = CityMetrics.RoadHalfWidth;
        var quayMin = new Vector2(w.Column0 * p + edge, w.Row0 * p + edge);
        var quayMax = new Vector2((w.Column1 + 1) * p - edge, (w.Row1 + 1) * p - edge);
        var inset = new Vector2(CityMetrics.PavementWidth);
        return new WaterBody(w, quayMin, quayMax, quayMin + inset, quayMax - inset);
    }

    private string? BuildRoute()
    {
        var d = Description;
        if (d.StartColumn > d.Columns || d.StartRow > d.Rows) return "start lies outside the grid";
        var nodes = new List<(int, int)> { (d.StartColumn, d.StartRow) };
        var headings = new List<Heading>();
        var streets = new List<StreetKey>();
        var used = new HashSet<StreetKey>();
        var (c, r) = (d.StartColumn, d.StartRow);
        Heading? previous = null;
        for (var li = 0; li < d.Route.Count; li++)
        {
            var leg = d.Route[li];
            if (li == 0 && leg.Heading != d.StartHeading) return "the first leg must follow the start heading";
            if (previous is { } p && leg.Heading == p.Opposite()) return $"leg {li + 1} turns back on itself";
            for (var b = 0; b < leg.Blocks; b++)
            {
                var street = StreetKey.From(c, r, leg.Heading);
                if (!HasStreet(street)) return $"leg {li + 1} leaves the streets at intersection {c} {r}";
                if (!used.Add(street)) return $"leg {li + 1} drives the street from {c} {r} a second time";
                streets.Add(street);
                headings.Add(leg.Heading);
                m_routeDirected.Add((c, r, leg.Heading));
                c += leg.Heading.DeltaColumn();
                r += leg.Heading.DeltaRow();
                nodes.Add((c, r));
            }
            previous = leg.Heading;
        }
        var last = headings[^1];
        var beyond = (c + last.DeltaColumn(), r + last.DeltaRow());
        if (beyond.Item1 >= 0 && beyond.Item1 <= d.Columns && beyond.Item2 >= 0 && beyond.Item2 <= d.Rows)
            return "the route must end at the edge of the grid heading out, where the depot is";
        foreach (var n in nodes) m_routeNodes.Add(n);
        RouteNodes = nodes;
        RouteStreets = streets;

        // Driving line: start 18 m into the first street, through every intersection, into the depot's bay.
        var line = new DrivingLine();
        var lane = CityMetrics.LaneOffset;
        BusHeading = headings[0];
        BusStart = Node(nodes[0]) + BusHeading.Vector() * (CityMetrics.JunctionReach + 6f) + BusHeading.RightVector() * lane;
        line.Add(BusStart);
        for (var i = 1; i < nodes.Count - 1; i++) line.Through(Node(nodes[i]), headings[i - 1], headings[i]);
        var bayCentre = Node(nodes[^1]) + last.Vector() * (CityMetrics.BayStart + d.ParkingLength * 0.5f) + last.RightVector() * lane;
        line.StraightTo(bayCentre);
        RoutePoints = line.Points.ToArray();
        RouteLength = DrivingLine.Length(RoutePoints);
        Depot = new DepotSite(nodes[^1].Item1, nodes[^1].Item2, last, bayCentre, d.ParkingWidth, d.ParkingLength);

        // Stops stand mid-street in the lane; targets follow the driving order.
        var stops = new List<StopSite>();
        var targets = new List<RouteTarget>();
        var served = new HashSet<int>();
        var sorted = d.Stops.OrderBy(s => s.Segment).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var s = sorted[i];
            if (s.Segment > streets.Count) return $"stop on segment {s.Segment}, but the route has {streets.Count}";
            if (!served.Add(s.Segment)) return $"two stops on segment {s.Segment}";
            if (s.Segment == 1) return "a stop cannot stand on the first segment, where the bus starts";
            var h = headings[s.Segment - 1];
            var mid = (Node(nodes[s.Segment - 1]) + Node(nodes[s.Segment])) * 0.5f + h.RightVector() * lane;
            var name = (s.Kind == RouteTargetKind.DropOffStop ? "DropOffStop " : "PickUpStop ") + (i + 1);
            stops.Add(new StopSite(s.Kind, s.Segment, mid, h, name));
            targets.Add(new RouteTarget { Kind = s.Kind, Position = mid, PointIndex = Nearest(mid), ObjectName = name });
        }
        targets.Add(new RouteTarget { Kind = RouteTargetKind.Parking, Position = bayCentre, PointIndex = RoutePoints.Length - 1, ObjectName = "parking" });
        Stops = stops;
        Targets = targets.ToArray();
        return null;
    }

    private int Nearest(Vector3 p)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < RoutePoints.Length; i++)
        {
            var dist = Vector3.DistanceSquared(RoutePoints[i], p);
            if (dist < bestDistance)
            {
                bestDistance = dist;
                best = i;
            }
        }
        return best;
    }

    private string? BuildTraffic()
    {
        var d = Description;
        var routes = new List<TrafficRoute>();
        for (var i = 0; i < d.Cars.Count; i++)
        {
            var car = d.Cars[i];
            var problem = LoopPoints(car, out var points);
            if (problem != null) return $"car {i + 1}: {problem}";
            routes.Add(new TrafficRoute(Rotate(points, 0.35f), true));
        }

        // Random loops: clockwise round one block (right turns only), never in the bus's lane, and far from the
        // route unless "near". Such loops never cross the bus's path at a junction: they only meet it head-on.
        var random = new CityRandom(CityRandom.Hash(d.Seed, 77));
        var candidates = new List<CarLoop>();
        for (var c = 0; c < d.Columns; c++)
        {
            for (var r = 0; r < d.Rows; r++)
            {
                var loop = new CarLoop(c, r, [new RouteLeg(Heading.East, 1), new RouteLeg(Heading.South, 1), new RouteLeg(Heading.West, 1), new RouteLeg(Heading.North, 1)]);
                if (LoopPoints(loop, out _) == null && LoopFits(loop)) candidates.Add(loop);
            }
        }
        for (var i = candidates.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
        }
        for (var i = 0; i < d.RandomCars && candidates.Count > 0; i++)
        {
            var loop = candidates[i % candidates.Count];
            var round = i / candidates.Count;
            LoopPoints(loop, out var points);
            var offset = (random.NextFloat() + round * 0.5f) % 1f;
            var rotated = Rotate(points, offset);
            // Every other car of the first round pulls into a kerbside spot on its loop now and then.
            var spot = round == 0 && i % 2 == 1 ? PullIn(rotated) : -1;
            routes.Add(new TrafficRoute(rotated, true) { WaitAt = spot >= 0 ? [spot] : [] });
        }
        Traffic = routes;
        // Only where no traffic drives the lane it parks in: a car that stays put would hold up cars behind it.
        var depot = Depot;
        if (!TrafficUses(depot.Column, depot.Row, depot.Heading.Opposite())) routes.Add(DepotLeaver());
        return null;
    }

    /// <summary>
    /// A car parked nose out in the depot bay beside the bus's, which pulls out soon after the start, leaves
    /// through the gate in the lane against the bus's way in and parks at the kerb of the bus's last street, on
    /// the far side from the bus's lane (long before the bus gets there: the shortest route is 200 m).
    /// </summary>
    private TrafficRoute DepotLeaver()
    {
        var depot = Depot;
        var node = CityMetrics.Node(depot.Column, depot.Row);
        var h = depot.Heading.Vector();
        var right = depot.Heading.RightVector();
        var bay = CityMetrics.LaneOffset - (depot.BayWidth + 1.4f);
        var line = new DrivingLine();
        line.Add(node + h * (CityMetrics.BayStart + depot.BayLength * 0.5f) + right * bay);
        line.StraightTo(node + h * CityMetrics.BayStart + right * bay);
        line.StraightTo(node + h * (CityMetrics.RoadHalfWidth + 4f) - right * CityMetrics.LaneOffset);
        line.StraightTo(node - h * (SpotTo - 8.5f) - right * CityMetrics.LaneOffset);
        var end = node - h * (SpotTo - 2.5f) - right * KerbsideOffset;
        line.StraightTo(end);
        m_spots.Add(end);
        return new TrafficRoute(line.Points.ToArray(), false) { WaitAt = [0] };
    }

    /// <summary>How far a car in a kerbside spot stands from the street's centre line (its side 0.15 m off the kerb).</summary>
    public const float KerbsideOffset = CityMetrics.RoadHalfWidth - 0.1f - 1f;

    // Where a kerbside spot may be: on the straight kerb, clear of the junctions' curves and the turning lines.
    private const float SpotFrom = 22f;
    private const float SpotTo = CityMetrics.BlockPitch - 22f;

    private readonly List<Vector3> m_spots = [];

    /// <summary>
    /// Moves the middle of a straight run of a loop's points over to the kerb (its neighbours half way) and
    /// returns that point's index, where the car then waits; -1 when the loop has no such run.
    /// </summary>
    private int PullIn(Vector3[] points)
    {
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var before = points[(i - 1 + n) % n];
            var after = points[(i + 1) % n];
            if (!OnStraightKerb(before) || !OnStraightKerb(points[i]) || !OnStraightKerb(after)) continue;
            var along = Vector3.Normalize(after - before);
            if (Vector3.Dot(along, Vector3.Normalize(points[i] - before)) < 0.999f) continue;
            var right = new Vector3(-along.Z, 0f, along.X);
            var shift = KerbsideOffset - CityMetrics.LaneOffset;
            points[i] += right * shift;
            points[(i - 1 + n) % n] += right * (shift * 0.5f);
            points[(i + 1) % n] += right * (shift * 0.5f);
            m_spots.Add(points[i]);
            return i;
        }
        return -1;
    }

    // A point of a street (between two nodes, in line with them) on the kerb's straight part.
    private static bool OnStraightKerb(Vector3 p)
    {
        var x = Within(p.X);
        var z = Within(p.Z);
        return (x >= SpotFrom && x <= SpotTo && NearLine(p.Z)) || (z >= SpotFrom && z <= SpotTo && NearLine(p.X));
    }

    // Distance past the last node line, 0 .. pitch.
    private static float Within(float v)
    {
        var m = v % CityMetrics.BlockPitch;
        return m < 0f ? m + CityMetrics.BlockPitch : m;
    }

    private static bool NearLine(float v)
    {
        var m = Within(v);
        return MathF.Min(m, CityMetrics.BlockPitch - m) < CityMetrics.RoadHalfWidth;
    }

    /// <summary>
    /// Parked cars: along the kerb of lanes the bus never drives (the other side of its streets is fine, it
    /// keeps to its own lane there), on the straight kerb away from junctions and kerbside spots, about one
    /// place in three; and a car in two of the depot's other bays.
    /// </summary>
    private string? BuildParking()
    {
        var d = Description;
        var rng = new CityRandom(CityRandom.Hash(d.Seed, 131));
        var parked = new List<ParkedCarSite>();
        // Streets the bus sees first (those touching its route), then the rest; a few cars in all, for they cost drawing.
        var slots = new List<(bool Seen, ParkedCarSite Site)>();
        for (var c = 0; c <= Columns; c++)
        {
            for (var r = 0; r <= Rows; r++)
            {
                foreach (var h in new[] { Heading.East, Heading.South, Heading.West, Heading.North })
                {
                    var street = StreetKey.From(c, r, h);
                    if (!HasStreet(street) || RouteUses(c, r, h) || TrafficUses(c, r, h)) continue;
                    var from = CityMetrics.Node(c, r);
                    var seen = RoutePasses(c, r) || RoutePasses(c + h.DeltaColumn(), r + h.DeltaRow());
                    foreach (var at in new[] { SpotFrom + 2.5f, SpotTo - 2.5f })
                    {
                        var p = from + h.Vector() * at + h.RightVector() * KerbsideOffset;
                        if (rng.Chance(0.45f) && !NearSpot(p)) slots.Add((seen, new ParkedCarSite(p, h, rng.Range(0, 6))));
                    }
                }
            }
        }
        foreach (var (_, site) in slots.Where(s => s.Seen).Concat(slots.Where(s => !s.Seen)).Take(MaxKerbsideParked)) parked.Add(site);
        var depot = Depot;
        var node = CityMetrics.Node(depot.Column, depot.Row);
        var pitch = depot.BayWidth + 1.4f;
        foreach (var k in new[] { -2, 2 })
        {
            var l = CityMetrics.LaneOffset + k * pitch;
            var p = node + depot.Heading.Vector() * (CityMetrics.BayStart + depot.BayLength - 4f) + depot.Heading.RightVector() * l;
            parked.Add(new ParkedCarSite(p, depot.Heading, rng.Range(0, 6)));
        }
        Parked = parked;
        return null;
    }

    // Whether a traffic car drives this lane of the street (then it is left free, but for the kerbside spots).
    private bool TrafficUses(int c, int r, Heading h)
    {
        var mid = (CityMetrics.Node(c, r) + CityMetrics.Node(c + h.DeltaColumn(), r + h.DeltaRow())) * 0.5f + h.RightVector() * CityMetrics.LaneOffset;
        foreach (var route in Traffic)
            for (var i = 0; i < route.Points.Length; i++)
                if (Vector3.DistanceSquared(route.Points[i], mid) < 16f * 16f && Vector3.Dot(route.Points[(i + 1) % route.Points.Length] - route.Points[i], h.Vector()) > 0.5f) return true;
        return false;
    }

    /// <summary>Most cars parked along kerbs in one level.</summary>
    public const int MaxKerbsideParked = 10;

    private bool NearSpot(Vector3 p)
    {
        foreach (var s in m_spots)
            if (Vector3.Distance(s, p) < 8f) return true;
        return false;
    }

    // A random loop must not run in the bus's lane, nor (unless allowed) touch the route at all.
    private bool LoopFits(CarLoop loop)
    {
        var (c, r) = (loop.Column, loop.Row);
        foreach (var leg in loop.Legs)
        {
            for (var b = 0; b < leg.Blocks; b++)
            {
                if (RouteUses(c, r, leg.Heading)) return false;
                if (!Description.TrafficNearRoute && RoutePasses(c, r)) return false;
                c += leg.Heading.DeltaColumn();
                r += leg.Heading.DeltaRow();
            }
        }
        return true;
    }

    private string? LoopPoints(CarLoop loop, out List<Vector3> points)
    {
        points = [];
        var headings = new List<Heading>();
        var nodes = new List<(int, int)>();
        var (c, r) = (loop.Column, loop.Row);
        foreach (var leg in loop.Legs)
        {
            for (var b = 0; b < leg.Blocks; b++)
            {
                if (!HasStreet(StreetKey.From(c, r, leg.Heading))) return $"leaves the streets at intersection {c} {r}";
                nodes.Add((c, r));
                headings.Add(leg.Heading);
                c += leg.Heading.DeltaColumn();
                r += leg.Heading.DeltaRow();
            }
        }
        if ((c, r) != (loop.Column, loop.Row)) return "does not come back to where it starts";
        for (var i = 0; i < headings.Count; i++)
            if (headings[(i + 1) % headings.Count] == headings[i].Opposite()) return "turns back on itself";
        var line = new DrivingLine();
        var first = Node(nodes[0]) + headings[0].Vector() * CityMetrics.JunctionReach + headings[0].RightVector() * CityMetrics.LaneOffset;
        line.Add(first);
        for (var i = 1; i <= nodes.Count; i++)
            line.Through(Node(nodes[i % nodes.Count]), headings[i - 1], headings[i % headings.Count]);
        if (Vector3.Distance(line.Points[^1], first) < 0.01f) line.Points.RemoveAt(line.Points.Count - 1);
        points = line.Points;
        return null;
    }

    // The loop's points starting at a fraction of the way round, so cars on one loop spread out.
    private static Vector3[] Rotate(List<Vector3> points, float fraction)
    {
        var start = Math.Clamp((int)(fraction * points.Count), 0, points.Count - 1);
        var result = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++) result[i] = points[(start + i) % points.Count];
        return result;
    }

    private static Vector3 Node((int Column, int Row) n) => CityMetrics.Node(n.Column, n.Row);
}
