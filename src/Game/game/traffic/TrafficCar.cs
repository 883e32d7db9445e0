using System.Numerics;
using Cobble;

namespace TesselGame;

/// <summary>
/// A traffic car on a waypoint route (looped, or one-way where it parks at the end). It is a kinematic
/// body moved along the route each physics step: slowing for corners, stopping for a while at its wait
/// points, keeping its distance to whatever drives ahead in its lane, and overtaking a slow or standing
/// car on the lane to its left when that lane is free and no corner is near. Stuck behind something it
/// honks now and then. The level places it anywhere on its route; it starts at the nearest place.
/// </summary>
public sealed class TrafficCar : Component, IRoadUser
{
    /// <summary>The route, world space, in driving order (the centre of the car's lane).</summary>
    public Vector3[] Points = [];

    /// <summary>Joins the last point back to the first; otherwise the car parks at the end.</summary>
    public bool Loop = true;

    /// <summary>Cruising speed, m/s.</summary>
    public float CruiseSpeed = 9f;

    /// <summary>Speed for a right-angle corner, m/s.</summary>
    public float CornerSpeed = 4.5f;

    public float Acceleration = 2.5f;
    public float Deceleration = 6f;

    /// <summary>Gap kept to the car ahead at a stand, metres, plus this many seconds of own speed.</summary>
    public float MinimumGap = 3f;
    public float Headway = 1.2f;

    /// <summary>Offset of the overtaking lane, metres (to the left).</summary>
    public float LaneWidth = 3.3f;
    public bool CanOvertake = true;

    /// <summary>Seconds behind a slow car before overtaking it.</summary>
    public float OvertakePatience = 1.5f;

    /// <summary>Route points at which the car stops, and for how long.</summary>
    public int[] WaitAt = [];
    public float WaitSeconds = 4f;

    /// <summary>Footprint for the look-ahead of others, metres.</summary>
    public float Length = 4.4f;
    public float Width = 1.9f;

    /// <summary>Wheel radius, to turn the wheels at the right pace.</summary>
    public float WheelRadius = 0.34f;

    /// <summary>Honks now and then while stuck for more than this many seconds.</summary>
    public float HonkAfter = 2.5f;

    [RuntimeState] private RouteTrack? _track;
    [RuntimeState] private float _distance;
    [RuntimeState] private float _speed;
    [RuntimeState] private float _offset;
    [RuntimeState] private float _targetOffset;
    [RuntimeState] private float _waitLeft;
    [RuntimeState] private int _lastWaitPoint = -1;
    [RuntimeState] private float _slowBehind;
    [RuntimeState] private float _stuck;
    [RuntimeState] private float _nextHonk;
    [RuntimeState] private IRoadUser? _blocker;
    [RuntimeState] private Random? _random;
    [RuntimeState] private HornScript? _horn;
    [RuntimeState] private generalCar? _wheels;
    [RuntimeState] private Vector3 _heading = Axis.Forward;

    /// <summary>Speed along the route now, m/s.</summary>
    public float Speed => _speed;

    /// <summary>Sideways offset from the route now (negative: in the overtaking lane).</summary>
    public float LaneOffset => _offset;

    /// <summary>True while in or moving to the overtaking lane.</summary>
    public bool IsOvertaking => _targetOffset != 0f;

    /// <summary>Distance travelled along the route (wrapped on a loop).</summary>
    public float RouteDistance => _distance;

    Vector3 IRoadUser.RoadPosition => Transform.Position;
    Vector3 IRoadUser.RoadForward => _heading;
    float IRoadUser.HalfLength => Length * 0.5f;
    float IRoadUser.HalfWidth => Width * 0.5f;
    float IRoadUser.RoadSpeed => _speed;

    protected override void OnCreated()
    {
        _horn = Owner.GetComponentInChildren<HornScript>();
        _wheels = GetComponent<generalCar>();
        _random = new Random(Owner.Id * 7919 + Points.Length);
        _nextHonk = 0f;
        SetRoute(Points, Loop);
    }

    protected override void OnEnabled() => RoadUsers.Add(Engine, this);

    protected override void OnDisabled() => RoadUsers.Remove(Engine, this);

    /// <summary>Puts the car on a new route at the place nearest to where it stands.</summary>
    public void SetRoute(Vector3[] points, bool loop)
    {
        Points = points;
        Loop = loop;
        _track = points.Length >= 2 ? new RouteTrack(points, loop) : null;
        if (_track == null) return;
        _distance = _track.Project(Transform.Position, 0f, _track.Length, out _);
        _speed = 0f;
        _offset = _targetOffset = 0f;
        Place();
    }

    protected override void OnPhysicsStep()
    {
        var track = _track;
        if (track == null) return;
        var dt = Engine.Time.PhysicsStep;
        var wanted = WantedSpeed(track, dt, out var blocked);

        var change = Math.Clamp(wanted - _speed, -Deceleration * 1.6f * dt, Acceleration * dt);
        _speed = MathF.Max(0f, _speed + change);
        _distance = track.Wrap(_distance + _speed * dt);
        _offset = MathUtil.MoveTowards(_offset, _targetOffset, 1.6f * dt);
        Place();
        UpdateHorn(blocked, dt);
        if (_wheels != null) _wheels.wheelRotationSpeed = _speed / MathF.Max(0.1f, WheelRadius) * MathUtil.Rad2Deg;
    }

    /// <summary>The speed this step allows: cruise, corners, wait points, the route's end and the car ahead.</summary>
    private float WantedSpeed(RouteTrack track, float dt, out bool blocked)
    {
        blocked = false;
        if (_waitLeft > 0f)
        {
            _waitLeft -= dt;
            return 0f;
        }
        var wanted = CruiseSpeed;
        var braking = Deceleration * 0.5f;
        var look = _speed * _speed / (2f * braking) + 12f;

        var turn = track.TurnAhead(_distance, look, out var turnAt);
        if (turn > 0.2f)
        {
            var corner = MathUtil.Lerp(CruiseSpeed, CornerSpeed, MathF.Min(1f, turn / (MathF.PI * 0.5f)));
            wanted = MathF.Min(wanted, MathF.Sqrt(corner * corner + 2f * braking * MathF.Max(0f, turnAt - 2f)));
        }
        if (!track.Loop) wanted = MathF.Min(wanted, MathF.Sqrt(2f * braking * MathF.Max(0f, track.Length - _distance - 0.5f)));
        wanted = MathF.Min(wanted, WaitPointSpeed(track, braking));

        var gap = FindAhead(track, _offset, look + 10f, out var ahead);
        if (ahead != null)
        {
            var follow = MathF.Max(0f, (gap - MinimumGap) / Headway);
            if (follow < wanted)
            {
                wanted = follow;
                blocked = true;
            }
        }
        ConsiderOvertaking(track, ahead, gap, dt);
        return wanted;
    }

    private float WaitPointSpeed(RouteTrack track, float braking)
    {
        var wanted = float.MaxValue;
        foreach (var index in WaitAt)
        {
            if (index < 0 || index >= Points.Length || index == _lastWaitPoint) continue;
            var ahead = track.DistanceOfPoint(index) - _distance;
            if (track.Loop && ahead < -1f) ahead += track.Length;
            if (ahead < -1f) continue;
            if (ahead < 0.4f)
            {
                _lastWaitPoint = index;
                _waitLeft = WaitSeconds;
                return 0f;
            }
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * braking * ahead));
        }
        // Once past the wait point the car may stop there again on the next lap.
        if (_lastWaitPoint >= 0 && track.Loop && MathF.Abs(track.DistanceOfPoint(_lastWaitPoint) - _distance) > track.Length * 0.5f) _lastWaitPoint = -1;
        return wanted;
    }

    /// <summary>The nearest road user ahead in the lane at <paramref name="offset"/>; returns the bumper-to-bumper gap.</summary>
    private float FindAhead(RouteTrack track, float offset, float look, out IRoadUser? found)
    {
        found = null;
        var best = float.MaxValue;
        var me = Transform.Position;
        var users = RoadUsers.Of(Engine);
        for (var i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (ReferenceEquals(user, this)) continue;
            var position = user.RoadPosition;
            if (Vector3.DistanceSquared(position, me) > (look + 20f) * (look + 20f)) continue;
            var along = track.Project(position, _distance, _distance + look + user.HalfLength, out var lateral);
            var ahead = along - _distance;
            if (ahead <= 0.1f) continue;
            if (MathF.Abs(lateral - offset) > RoadUsers.SidewaysReach(user, track.DirectionAt(along)) + Width * 0.5f + 0.3f) continue;
            var gap = ahead - Length * 0.5f - user.HalfLength;
            if (gap < best)
            {
                best = gap;
                found = user;
            }
        }
        return best;
    }

    /// <summary>Is the lane at <paramref name="offset"/> free from <paramref name="behind"/> metres back to <paramref name="ahead"/> metres on?</summary>
    private bool LaneFree(RouteTrack track, float offset, float behind, float ahead)
    {
        var users = RoadUsers.Of(Engine);
        for (var i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (ReferenceEquals(user, this)) continue;
            var along = track.Project(user.RoadPosition, _distance - behind, _distance + ahead, out var lateral);
            if (MathF.Abs(lateral - offset) > RoadUsers.SidewaysReach(user, track.DirectionAt(along)) + Width * 0.5f + 0.6f) continue;
            var d = along - _distance;
            if (d >= -behind - user.HalfLength && d <= ahead + user.HalfLength) return false;
        }
        return true;
    }

    private void ConsiderOvertaking(RouteTrack track, IRoadUser? ahead, float gap, float dt)
    {
        var cornerNear = track.TurnAhead(_distance, 30f, out _) > 0.35f;
        if (_targetOffset != 0f)
        {
            // Back to the own lane once the slow car is well behind, or at once before a corner.
            var passed = _blocker == null || track.Project(_blocker.RoadPosition, _distance - 40f, _distance + 40f, out _) < _distance - Length - 6f;
            if (cornerNear || (passed && LaneFree(track, 0f, 6f, 14f)))
            {
                _targetOffset = 0f;
                _blocker = null;
            }
            return;
        }
        var slow = ahead != null && gap < 16f && ahead.RoadSpeed < CruiseSpeed * 0.6f;
        _slowBehind = slow ? _slowBehind + dt : 0f;
        if (!CanOvertake || !slow || _slowBehind < OvertakePatience || cornerNear) return;
        if (!LaneFree(track, -LaneWidth, 12f, 35f)) return;
        _targetOffset = -LaneWidth;
        _blocker = ahead;
        _slowBehind = 0f;
    }

    private void UpdateHorn(bool blocked, float dt)
    {
        _stuck = blocked && _speed < 1f ? _stuck + dt : 0f;
        if (_stuck < HonkAfter)
        {
            _nextHonk = 0f;
            return;
        }
        _nextHonk -= dt;
        if (_nextHonk > 0f) return;
        // Looked up here as well: when the car is made, its children may not be attached yet.
        (_horn ??= Owner.GetComponentInChildren<HornScript>())?.HornOn();
        _nextHonk = 4f + (float)_random!.NextDouble() * 5f;
    }

    /// <summary>Sets the pose from the distance along the route: corners rounded off, lane offset to the side.</summary>
    private void Place()
    {
        var track = _track!;
        var back = track.PointAt(_distance - 2.5f);
        var front = track.PointAt(_distance + 2.5f);
        var middle = track.PointAt(_distance);
        var heading = front - back;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f) heading = track.DirectionAt(_distance);
        heading = Vector3.Normalize(heading);
        _heading = heading;
        var right = Vector3.Cross(heading, Axis.Up);
        var centre = (back + front + middle * 2f) * 0.25f + right * _offset;
        Transform.SetPositionAndRotation(centre, MathUtil.LookRotation(heading, Axis.Up));
    }
}
