using System.Numerics;
using Cobble;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// A driver for the player's bus that follows the level's <see cref="RoutePath"/> with the player's own
/// controls (throttle, brake, steering through <see cref="BusController.Commands"/>; nothing is moved by
/// hand). It steers by pure pursuit of a point ahead on the driving line, keeps to a speed that the bends
/// and the traffic ahead allow, brakes to a stand at each stop, waits while the stop holds the bus and
/// drives on once it is let go, then stops inside the parking zone and stands there.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Speed on a free straight road, km/h.</summary>
    public float CruiseSpeedKmh = 42f;

    /// <summary>Sideways acceleration it allows in bends, m/s².</summary>
    public float CornerAcceleration = 1.7f;

    /// <summary>Braking it plans with, m/s².</summary>
    public float Braking = 2.0f;

    /// <summary>Braking it counts on when it has to give way, m/s².</summary>
    public float FirmBraking = 3f;

    /// <summary>Seconds it waits standing at a stop that does not hold the bus before it drives on.</summary>
    public float StopPatience = 4f;

    /// <summary>The route; when unset, the object named "route" is used.</summary>
    public RoutePath? Route;

    /// <summary>Who drives; <see cref="DriverSkill.Novice"/> sets the driving figures below to a beginner's on the first frame.</summary>
    public DriverSkill Skill = DriverSkill.Expert;

    /// <summary>Seconds between seeing something and the hands acting on it.</summary>
    public float ReactionSeconds;

    /// <summary>Controls as keys give them: steering, throttle and brake either full or off.</summary>
    public bool KeyControls;

    /// <summary>Wheel angle, degrees, by which the steering may differ from what is wanted before a key is pressed or let go.</summary>
    public float KeySteerTolerance = 3f;

    /// <summary>Only road users in front of the windscreen are noticed, and each is taken to drive straight on.</summary>
    public bool WindscreenOnly;

    /// <summary>How far and how wide the windscreen's view reaches (metres, degrees either side of straight ahead).</summary>
    public float ViewDistance = 55f;
    public float ViewHalfAngle = 60f;

    /// <summary>What the driver is doing.</summary>
    public enum Phase
    {
        Driving = 0,
        AtStop = 1,
        Parked = 2,
        NoRoute = 3,
    }

    [RuntimeState] private BusController? _bus;
    [RuntimeState] private RouteTrack? _track;
    [RuntimeState] private float[]? _targetDistance;
    [RuntimeState] private float _progress = float.NaN;
    [RuntimeState] private int _target;
    [RuntimeState] private bool _sawHeld;
    [RuntimeState] private float _standing;
    [RuntimeState] private GiveWay? _giveWay;
    [RuntimeState] private Vector3 _pivot;
    [RuntimeState] private float _wheelbase;
    [RuntimeState] private (float Steer, float Wanted)[]? _delay;
    [RuntimeState] private float _stuck;
    [RuntimeState] private float _reversing;
    [RuntimeState] private int _delayAt;
    [RuntimeState] private float _keySteer;
    [RuntimeState] private float _keyHeld;
    [RuntimeState] private List<IRoadUser>? _seen;

    public Phase State { get; private set; }

    /// <summary>Index of the route target it is heading for (stops, then the parking zone).</summary>
    public int TargetIndex => _target;

    /// <summary>The road user it is giving way to now, or null.</summary>
    public IRoadUser? GivingWayTo => _giveWay?.YieldingTo;

    /// <summary>Distance along the driving line of the bus now.</summary>
    public float Progress => _progress;

    protected override void OnFirstFrame()
    {
        _bus = GetComponent<BusController>();
        if (Skill == DriverSkill.Novice) BecomeNovice();
        if (GetComponent<PlayerDriver>() is { } player) player.Enabled = false;
        Route ??= Engine.Find("route")?.GetComponent<RoutePath>();
        if (_bus == null || Route == null || Route.Points.Length < 2)
        {
            State = Phase.NoRoute;
            Log.Warning(LogChannel.App, "autopilot: no bus or no route (an object named \"route\" with a RoutePath) to drive");
            return;
        }
        _track = new RouteTrack(Route.Points, loop: false);
        _targetDistance = new float[Route.Targets.Length];
        for (var i = 0; i < Route.Targets.Length; i++)
            _targetDistance[i] = _track.Project(Route.Targets[i].Position, 0f, _track.Length, out _);
        _progress = _track.Project(Transform.Position, 0f, _track.Length, out _);
        (_pivot, _wheelbase) = Pivot(_bus);
        _giveWay = new GiveWay { KnowsRoutes = !WindscreenOnly };
        _giveWay.Start(Engine);
        var steps = (int)MathF.Round(ReactionSeconds / MathF.Max(1e-4f, Engine.Time.PhysicsStep));
        _delay = steps > 0 ? new (float, float)[steps] : null;
        State = Phase.Driving;
    }

    /// <summary>A first-time player: slower everywhere, gentler in bends and brakes, late hands on keys, eyes only ahead.</summary>
    private void BecomeNovice()
    {
        CruiseSpeedKmh = 28f;
        CornerAcceleration = 0.8f;
        Braking = 1.4f;
        FirmBraking = 2.5f;
        ReactionSeconds = 0.5f;
        KeyControls = true;
        WindscreenOnly = true;
    }

    protected override void OnDisabled()
    {
        if (_bus != null) _bus.Commands = default;
    }

    /// <summary>The steering and speed wanted <see cref="ReactionSeconds"/> ago: what the hands act on now.</summary>
    private (float Steer, float Wanted) Perceived(float steer, float wanted)
    {
        if (_delay == null) return (steer, wanted);
        var late = _delay[_delayAt];
        _delay[_delayAt] = (steer, wanted);
        _delayAt = (_delayAt + 1) % _delay.Length;
        return late;
    }

    protected override void OnPhysicsStep()
    {
        var bus = _bus;
        var track = _track;
        if (bus == null || track == null || State == Phase.NoRoute) return;
        var dt = Engine.Time.PhysicsStep;
        _progress = track.Project(Transform.Position, _progress - 6f, _progress + 30f, out _);
        var speed = bus.ForwardSpeed;

        if (bus.IsHeld)
        {
            // A stop holds the bus: hands off until it lets go.
            _sawHeld = true;
            bus.Commands = default;
            return;
        }
        if (_sawHeld)
        {
            // Let go by the stop it was held at: on to the next target.
            _sawHeld = false;
            NextTarget("held and released");
        }

        var targets = Route!.Targets;
        var toTarget = _target < targets.Length ? _targetDistance![_target] - _progress : float.MaxValue;
        var parking = _target < targets.Length && targets[_target].Kind == RouteTargetKind.Parking;
        if (_target < targets.Length && !parking && toTarget < -4f) NextTarget("passed");

        if (State != Phase.Driving || (toTarget < 0.8f && MathF.Abs(speed) < 0.4f))
        {
            Stand(bus, dt, parking);
            return;
        }

        var (steer, wanted) = Perceived(Steering(bus, track, speed), WantedSpeed(track, speed, toTarget, dt));
        if (Unstick(bus, speed, wanted, steer, dt)) return;
        if (KeyControls)
        {
            bus.Commands = Keys(bus, steer, speed, wanted, dt);
            return;
        }
        bus.Commands = new BusCommands
        {
            Steer = steer,
            Throttle = wanted > speed ? Math.Clamp((wanted - speed) * 0.7f + 0.15f, 0f, 1f) : 0f,
            Brake = speed > wanted + 0.4f ? Math.Clamp((speed - wanted) * 0.5f, 0.05f, 1f) : 0f,
        };
    }

    /// <summary>
    /// Wedged against something (the throttle asked for, the bus not moving for 2 s): backs off 4 s with the
    /// wheel turned the other way, as a player would, then tries again.
    /// </summary>
    private bool Unstick(BusController bus, float speed, float wanted, float steer, float dt)
    {
        if (_reversing > 0f)
        {
            _reversing -= dt;
            bus.Commands = new BusCommands { Throttle = -1f, Steer = -MathF.Sign(steer) };
            return true;
        }
        _stuck = wanted > 1f && MathF.Abs(speed) < 0.3f ? _stuck + dt : 0f;
        if (_stuck < 2f) return false;
        _stuck = 0f;
        _reversing = 4f;
        Log.Info(LogChannel.App, $"autopilot: stuck at {Transform.Position}, backing off");
        return false;
    }

    /// <summary>
    /// What a player at a keyboard does for the wanted steering and speed: holds a steering key while the
    /// wheels are turned less than wanted and lets go once they are turned more (a key stays down or up for
    /// at least a tenth of a second), drives with W up to the speed and brakes with S well above it.
    /// </summary>
    private BusCommands Keys(BusController bus, float steer, float speed, float wanted, float dt)
    {
        var lockAngle = MathF.Max(1f, bus.MaxSteerAngleAt(speed));
        var want = steer * lockAngle;
        var have = bus.SteerAngle;
        _keyHeld += dt;
        if (_keyHeld >= 0.1f)
        {
            var key = _keySteer;
            if (MathF.Abs(want) < KeySteerTolerance * 0.5f) key = 0f;
            else if (want > 0f) key = have < want - KeySteerTolerance ? 1f : have > want + KeySteerTolerance ? 0f : _keySteer < 0f ? 0f : _keySteer;
            else key = have > want + KeySteerTolerance ? -1f : have < want - KeySteerTolerance ? 0f : _keySteer > 0f ? 0f : _keySteer;
            if (key != _keySteer)
            {
                _keySteer = key;
                _keyHeld = 0f;
            }
        }
        var throttle = wanted > speed + 0.2f ? 1f : speed > wanted + 0.7f && speed > 0.3f ? -1f : 0f;
        return new BusCommands { Steer = _keySteer, Throttle = throttle };
    }

    /// <summary>Standing at a stop (waiting for it to hold the bus, or for patience to run out) or in the parking zone.</summary>
    private void Stand(BusController bus, float dt, bool parking)
    {
        bus.Commands = new BusCommands { Brake = 1f };
        if (parking)
        {
            if (State != Phase.Parked) Log.Info(LogChannel.App, "autopilot: parked");
            State = Phase.Parked;
            return;
        }
        if (State == Phase.Driving)
        {
            State = Phase.AtStop;
            _standing = 0f;
        }
        _standing += dt;
        if (_standing >= StopPatience) NextTarget("not held");
    }

    private void NextTarget(string why)
    {
        Log.Info(LogChannel.App, $"autopilot: target {_target} done ({why})");
        _target++;
        State = Phase.Driving;
        _standing = 0f;
    }

    /// <summary>
    /// The point the bus turns about (the middle of its fixed axles: on a bus with two fixed axles it lies
    /// between them, not at the driven one) and its distance from the steered axle.
    /// </summary>
    public static (Vector3 Pivot, float Wheelbase) Pivot(BusController bus)
    {
        float fixedZ = 0f, steerZ = 0f;
        int fixedCount = 0, steerCount = 0;
        foreach (var w in bus.Wheels)
        {
            if (w.Steers) { steerZ += w.Position.Z; steerCount++; }
            else { fixedZ += w.Position.Z; fixedCount++; }
        }
        if (fixedCount == 0 || steerCount == 0) return (bus.RearAxle, bus.Wheelbase);
        var pivot = new Vector3(0f, bus.RearAxle.Y, fixedZ / fixedCount);
        return (pivot, MathF.Abs(pivot.Z - steerZ / steerCount));
    }

    /// <summary>Pure pursuit: the wheel angle that puts the pivot on an arc through a point ahead on the line.</summary>
    private float Steering(BusController bus, RouteTrack track, float speed)
    {
        var rear = Transform.TransformPoint(_pivot);
        var lookAhead = Math.Clamp(5f + 0.55f * MathF.Abs(speed), 7f, 16f);
        var goal = track.PointAt(_progress - _pivot.Z + lookAhead);
        var local = Vector3.Transform(goal - rear, Quaternion.Inverse(Transform.Rotation));
        var right = local.X;
        var ahead = -local.Z;
        var squared = right * right + ahead * ahead;
        if (squared < 1e-3f) return 0f;
        var curvature = 2f * right / squared;
        var angle = MathF.Atan(curvature * _wheelbase) * MathUtil.Rad2Deg;
        return Math.Clamp(angle / MathF.Max(1f, bus.MaxSteerAngleAt(speed)), -1f, 1f);
    }

    /// <summary>The speed that bends, the next stop, the traffic ahead and crossing traffic allow, m/s.</summary>
    private float WantedSpeed(RouteTrack track, float speed, float toTarget, float dt)
    {
        var wanted = CruiseSpeedKmh / 3.6f;
        var reach = speed * speed / (2f * Braking) + 20f;
        for (var s = 0f; s <= reach; s += 4f)
        {
            var d = _progress + s;
            var a = track.DirectionAt(d);
            var b = track.DirectionAt(d + 12f);
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (turn < 0.05f) continue;
            var bend = MathF.Max(3.5f, MathF.Sqrt(CornerAcceleration / (turn / 12f)));
            wanted = MathF.Min(wanted, MathF.Sqrt(bend * bend + 2f * Braking * MathF.Max(0f, s - 4f)));
        }
        if (toTarget < float.MaxValue)
            wanted = MathF.Min(wanted, MathF.Max(0f, MathF.Sqrt(2f * Braking * MathF.Max(0f, toTarget - 0.3f)) - 0.2f) + (toTarget > 0.8f ? 0.6f : 0f));
        var users = Noticed();
        var gap = GapAhead(track, reach + 10f, users);
        wanted = MathF.Min(wanted, MathF.Max(0f, (gap - 5f) / 1.4f));
        // Crossing and oncoming traffic: hold short of where the bus would meet it.
        var hold = _giveWay!.Limit(users, _bus!, _pivot.Z, track, _progress, speed, wanted, FirmBraking);
        if (hold < float.MaxValue) wanted = MathF.Min(wanted, MathF.Sqrt(2f * FirmBraking * MathF.Max(0f, hold)));
        return wanted;
    }

    /// <summary>The road users the driver knows of: all of them, or only those seen through the windscreen.</summary>
    private List<IRoadUser> Noticed()
    {
        var users = RoadUsers.Of(Engine);
        if (!WindscreenOnly) return users;
        var seen = _seen ??= [];
        seen.Clear();
        var eye = Transform.Position + Transform.Forward * (_bus!.Length * 0.5f);
        for (var i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (ReferenceEquals(user, _bus)) continue;
            // Seen when its middle or either end is in view.
            var reach = user.RoadForward * user.HalfLength;
            if (InView(eye, user.RoadPosition) || InView(eye, user.RoadPosition + reach) || InView(eye, user.RoadPosition - reach)) seen.Add(user);
        }
        return seen;
    }

    private bool InView(Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        to.Y = 0f;
        var distance = to.Length();
        if (distance > ViewDistance) return false;
        return distance < 1e-3f || Vector3.Dot(to / distance, Transform.Forward) >= MathF.Cos(ViewHalfAngle * MathUtil.Deg2Rad);
    }

    /// <summary>Bumper-to-bumper gap to the nearest road user ahead on the driving line.</summary>
    private float GapAhead(RouteTrack track, float look, List<IRoadUser> users)
    {
        var best = float.MaxValue;
        var me = Transform.Position;
        var halfLength = _bus!.Length * 0.5f;
        for (var i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (ReferenceEquals(user, _bus)) continue;
            if (Vector3.DistanceSquared(user.RoadPosition, me) > (look + 25f) * (look + 25f)) continue;
            var along = track.Project(user.RoadPosition, _progress, _progress + look + user.HalfLength, out var lateral);
            if (along - _progress <= 0.1f || MathF.Abs(lateral) > RoadUsers.SidewaysReach(user, track.DirectionAt(along)) + _bus.Width * 0.5f + 0.4f) continue;
            best = MathF.Min(best, along - _progress - halfLength - user.HalfLength);
        }
        return best;
    }
}
