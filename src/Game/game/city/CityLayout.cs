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

/// <summary>A traffic car's waypoints in the right-hand lane; a loop drives from the last point back to the first.</summary>
public sealed record TrafficRoute(Vector3[] Points, bool Loop);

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
        return BuildRoute() ?? BuildTraffic();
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
            routes.Add(new TrafficRoute(Rotate(points, offset), true));
        }
        Traffic = routes;
        return null;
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
