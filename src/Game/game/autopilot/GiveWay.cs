using System.Numerics;
using Cobble;

namespace TesselGame;

/// <summary>
/// The autopilot's look at crossing and oncoming traffic. A few seconds ahead it moves every nearby road
/// user along its way (a traffic car along its own route, anything else straight on) and the bus along its
/// driving line. When driving on would bring the two outlines together, the bus gives way: it holds short
/// of the first place on its line where it would stand in the other's way at any moment ahead, unless it
/// is already there or too close to stop, when it drives on to clear the way. The outline of the bus in a
/// bend is where it really goes (the front swings out), so a long bus waits for the oncoming lane before it
/// turns. Cars that drive the same way as the bus are left to the following distance.
/// </summary>
public sealed class GiveWay
{
    /// <summary>Seconds looked ahead.</summary>
    public float Horizon = 4f;

    /// <summary>Seconds between the looks within <see cref="Horizon"/>.</summary>
    public float Sample = 0.25f;

    /// <summary>Closest the outlines may come, metres.</summary>
    public float Margin = 0.9f;

    /// <summary>How far short of the other's way the bus holds, metres.</summary>
    public float HoldShort = 2.5f;

    /// <summary>Acceleration assumed when the bus drives on from where it is, m/s².</summary>
    public float PullAway = 1.2f;

    /// <summary>Only road users this close are looked at, metres.</summary>
    public float Range = 70f;

    /// <summary>Whether a traffic car's route is known; otherwise every road user is taken to drive straight on.</summary>
    public bool KnowsRoutes = true;

    private readonly List<TrafficCar> _cars = [];
    private readonly List<RouteTrack?> _carTracks = [];
    private readonly List<Vector3[]?> _carPoints = [];
    private readonly Footprint[] _ahead = new Footprint[41];

    /// <summary>The road user the bus gave way to at the last look, or null.</summary>
    public IRoadUser? YieldingTo { get; private set; }

    /// <summary>Collects the level's traffic cars (their routes let it see where they will drive).</summary>
    public void Start(Engine engine)
    {
        _cars.Clear();
        engine.FindAll(_cars);
        _carTracks.Clear();
        _carPoints.Clear();
        for (var i = 0; i < _cars.Count; i++)
        {
            _carTracks.Add(null);
            _carPoints.Add(null);
            // Each car's route is made into a track now, not the first time the car comes near in the middle of a drive.
            TrackOf(_cars[i]);
        }
    }

    /// <summary>
    /// Distance along the line ahead of the bus (from its centre) up to which it may drive now; float.MaxValue
    /// when nothing needs giving way to.
    /// </summary>
    /// <param name="users">The engine's road users.</param>
    /// <param name="bus">The bus.</param>
    /// <param name="pivotZ">Where along the bus (local z, + towards the back) it turns about.</param>
    /// <param name="line">The bus's driving line.</param>
    /// <param name="progress">Distance of the bus's centre along <paramref name="line"/>.</param>
    /// <param name="speed">The bus's speed now, m/s.</param>
    /// <param name="cruise">The speed it would like to drive at, m/s.</param>
    /// <param name="braking">The deceleration it can count on, m/s².</param>
    public float Limit(List<IRoadUser> users, BusController bus, float pivotZ, RouteTrack line, float progress, float speed, float cruise, float braking)
    {
        var limit = float.MaxValue;
        IRoadUser? yieldTo = null;
        var me = bus.Transform.Position;
        var heading = Flat(bus.Transform.Forward);
        var half = bus.Length * 0.5f;
        var halfWidth = bus.Width * 0.5f;
        speed = MathF.Max(0f, speed);
        var samples = Math.Min(_ahead.Length - 1, (int)MathF.Round(Horizon / Sample));
        var stopping = speed * speed / (2f * braking);
        for (var i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (ReferenceEquals(user, bus)) continue;
            if (Vector3.DistanceSquared(user.RoadPosition, me) > Range * Range) continue;
            // The same way as the bus: ahead it is followed at a distance, behind it follows the bus.
            if (Vector3.Dot(user.RoadForward, heading) > 0.85f) continue;

            Foresee(user, samples);

            // Driving on, would the bus meet it?
            var meets = false;
            for (var k = 1; k <= samples && !meets; k++)
                meets = Footprint.Gap(BusOutline(line, progress + Driven(speed, cruise, k * Sample), pivotZ, half, halfWidth), _ahead[k]) < Margin;
            if (!meets) continue;

            // The first place on the line where the bus would stand in its way, at any moment ahead.
            var reach = Driven(speed, cruise, Horizon);
            var zone = float.MaxValue;
            for (var ahead = 0f; ahead <= reach && zone == float.MaxValue; ahead += 1f)
            {
                var outline = BusOutline(line, progress + ahead, pivotZ, half, halfWidth);
                for (var k = 0; k <= samples; k++)
                {
                    if (Footprint.Gap(outline, _ahead[k]) >= Margin) continue;
                    zone = ahead;
                    break;
                }
            }
            // Already in its way, or too close to stop short: drive on and clear the way.
            if (zone <= stopping + 0.5f) continue;
            var hold = zone - HoldShort;
            if (hold < limit)
            {
                limit = hold;
                yieldTo = user;
            }
        }
        YieldingTo = yieldTo;
        return limit;
    }

    /// <summary>Fills the outlines of <paramref name="user"/> at the look times 0 .. samples.</summary>
    private void Foresee(IRoadUser user, int samples)
    {
        var car = KnowsRoutes ? user as TrafficCar : null;
        var track = car != null ? TrackOf(car) : null;
        var speed = MathF.Max(0f, user.RoadSpeed);
        for (var k = 0; k <= samples; k++)
        {
            var t = k * Sample;
            if (track != null)
            {
                var d = car!.RouteDistance + speed * t;
                _ahead[k] = new Footprint(track.PointAt(d), track.DirectionAt(d), user.HalfLength, user.HalfWidth);
            }
            else
            {
                _ahead[k] = new Footprint(user.RoadPosition + user.RoadForward * (speed * t), user.RoadForward, user.HalfLength, user.HalfWidth);
            }
        }
    }

    /// <summary>
    /// Where the bus's outline lies with its centre <paramref name="at"/> along the line. The pivot keeps to
    /// the line and the bus points along it there, so in a bend the front swings out past the line (a long
    /// bus sweeps into the next lane) as it does on the road.
    /// </summary>
    private static Footprint BusOutline(RouteTrack line, float at, float pivotZ, float half, float halfWidth)
    {
        var pivot = at - pivotZ;
        var heading = line.DirectionAt(pivot);
        var point = line.PointAt(pivot);
        // Before the start of the line (the pivot behind its first point) the line runs on straight.
        if (pivot < 0f) point += heading * pivot;
        return new Footprint(point + heading * pivotZ, heading, half, halfWidth);
    }

    /// <summary>Distance covered in <paramref name="t"/> s speeding up gently to the cruising speed (or keeping a higher speed).</summary>
    private float Driven(float speed, float cruise, float t)
    {
        var top = MathF.Max(speed, cruise);
        var reach = (top - speed) / PullAway;
        return t <= reach ? speed * t + 0.5f * PullAway * t * t : speed * reach + 0.5f * PullAway * reach * reach + top * (t - reach);
    }

    private RouteTrack? TrackOf(TrafficCar car)
    {
        var i = _cars.IndexOf(car);
        if (i < 0 || car.Points.Length < 2) return null;
        // Built again only when the car is given another route.
        if (!ReferenceEquals(_carPoints[i], car.Points))
        {
            _carPoints[i] = car.Points;
            _carTracks[i] = new RouteTrack(car.Points, car.Loop);
        }
        return _carTracks[i];
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Axis.Forward;
    }
}
