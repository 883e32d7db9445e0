using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// The level's chase camera. On the first frame it reads the stored "MyBus" (default 0): for 1..4 it shows
/// that bus of the level, hides the other three and follows it; for any other value it follows the target
/// set in the scene. Every frame it rides a critically damped spring to a point behind and above the bus,
/// looks a little ahead along the bus's velocity, and comes in closer where a building stands between
/// the bus and the camera. It follows the bus where it is drawn (between its last two physics poses), so
/// the bus holds still on screen at any frame rate. The Camera binding (V) cycles the close, standard and
/// far views, the cockpit view, which sits rigidly at the driver's eye height at the windscreen, and the
/// right mirror's view back down the door side (the doors and the kerb at a stop). While the doors stand
/// open at a stop, the chase views ease out towards the door side, so the open doors and the kerb show
/// past the bus's own back.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The level's four buses (bus 1 to bus 4); unset ones are looked up by the names "Bus1".."Bus4".</summary>
    public SceneObject? bus1;
    public SceneObject? bus2;
    public SceneObject? bus3;
    public SceneObject? bus4;

    /// <summary>What the camera follows, and its body (for the velocity).</summary>
    public Transform? target;
    public RigidBody? targetBody;

    public ChaseView View = ChaseView.Standard;

    /// <summary>Spring stiffness of the camera position and of the point it looks at, rad/s.</summary>
    public float PositionOmega = 3.2f;
    public float LookOmega = 7f;

    /// <summary>Seconds of velocity the camera looks ahead, and the most it looks ahead, metres.</summary>
    public float LookAhead = 0.45f;
    public float MaxLookAhead = 9f;

    /// <summary>Field of view at a stand and the extra degrees at top speed.</summary>
    public float BaseFieldOfView = 58f;
    public float SpeedFieldOfView = 8f;

    /// <summary>
    /// The cockpit eye in the bus's own space, measured from the middle of the bus's front (x across, y up, z back
    /// from the front): at the driver's height and side, just ahead of the windscreen so the bus's own body never
    /// fills the view.
    /// </summary>
    public Vector3 CockpitEye = new(-0.55f, 2.3f, -0.3f);

    /// <summary>Field of view from the cockpit, and how far below the horizon it looks (degrees).</summary>
    public float CockpitFieldOfView = 72f;
    public float CockpitPitch = 6f;

    /// <summary>The right mirror in the bus's own space: out from the side, up, and back from the front (metres).</summary>
    public Vector3 MirrorPoint = new(1.0f, 2.7f, 0.3f);

    /// <summary>How far the mirror view turns in towards the bus and down (degrees), and its field of view.</summary>
    public float MirrorTurnIn = 4f;
    public float MirrorPitch = 14f;
    public float MirrorFieldOfView = 55f;

    /// <summary>Thickness of the view line used to find buildings in the way.</summary>
    public float ClearanceRadius = 0.35f;

    /// <summary>Share of the chase distance the camera moves out to the door side while the doors are open.</summary>
    public float DoorSideShare = 0.35f;

    /// <summary>The bus's length (from its controller), which scales the view distances.</summary>
    [RuntimeState] private float _busLength = 12f;
    [RuntimeState] private float _busWidth = 2.55f;
    [RuntimeState] private Camera? _camera;
    [RuntimeState] private bool _started;
    [RuntimeState] private Vector3 _position;
    [RuntimeState] private Vector3 _velocity;
    [RuntimeState] private Vector3 _look;
    [RuntimeState] private Vector3 _lookVelocity;
    [RuntimeState] private Vector3 _lastGoal;
    [RuntimeState] private Vector3 _lastLookGoal;
    [RuntimeState] private Vector3 _lastTargetPosition;
    [RuntimeState] private float _reach = float.MaxValue;
    [RuntimeState] private float _reachVelocity;
    [RuntimeState] private GameOptions? _options;
    [RuntimeState] private BusDoors? _doors;

    /// <summary>The camera component this script steers.</summary>
    public Camera? CameraComponent => _camera;

    protected override void OnFirstFrame()
    {
        _camera = GetComponent<Camera>();
        ChooseBus();
        Snap();
    }

    /// <summary>Puts the camera straight at its place behind the target (level start, after a view change).</summary>
    public void Snap()
    {
        if (target == null) return;
        _lastTargetPosition = TargetPosition;
        _lastGoal = Goal();
        _lastLookGoal = LookGoal(Vector3.Zero);
        _position = _lastGoal;
        _look = _lastLookGoal;
        _velocity = Vector3.Zero;
        _lookVelocity = Vector3.Zero;
        _reach = float.MaxValue;
        _reachVelocity = 0f;
        _started = true;
        Place(_position, _look);
    }

    protected override void OnLateFrame()
    {
        _options ??= GameOptions.For(Engine);
        if (_options.Bindings.WasPressed(Engine.Input, InputAction.Camera)) CycleView();
        if (target == null || target.Owner.IsDestroyed) return;
        if (!_started) Snap();
        if (View == ChaseView.Cockpit) FromCockpit();
        else if (View == ChaseView.Mirror) FromMirror();
        else Follow(Engine.Time.DeltaTime);
    }

    /// <summary>The next view of the V cycle: close, standard, far, cockpit, mirror, close again.</summary>
    public void CycleView()
    {
        var wasOnBus = View is ChaseView.Cockpit or ChaseView.Mirror;
        View = (ChaseView)(((int)View + 1) % 5);
        // Back from the cab the chase starts at its place rather than swooping out of the bus.
        if (wasOnBus && View is not (ChaseView.Cockpit or ChaseView.Mirror) && target != null) Snap();
    }

    /// <summary>Places the camera at the driver's eyes, looking ahead along the bus.</summary>
    internal void FromCockpit()
    {
        if (target == null) return;
        var rotation = TargetRotation;
        var eye = TargetPosition + Vector3.Transform(new Vector3(CockpitEye.X, CockpitEye.Y, -_busLength * 0.5f + CockpitEye.Z), rotation);
        var pitch = Quaternion.CreateFromAxisAngle(Axis.X, -CockpitPitch * MathUtil.Deg2Rad);
        Transform.SetPositionAndRotation(eye, rotation * pitch);
        if (_camera != null) _camera.FieldOfView = CockpitFieldOfView;
        _lastTargetPosition = TargetPosition;
    }

    /// <summary>Places the camera at the right mirror, looking back along the door side.</summary>
    internal void FromMirror()
    {
        if (target == null) return;
        var rotation = TargetRotation;
        var point = new Vector3(_busWidth * 0.5f + MirrorPoint.X, MirrorPoint.Y, -_busLength * 0.5f + MirrorPoint.Z);
        var eye = TargetPosition + Vector3.Transform(point, rotation);
        // Facing the back of the bus (+z in its space), turned in towards the body and down to the kerb.
        var back = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI - MirrorTurnIn * MathUtil.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(Axis.X, -MirrorPitch * MathUtil.Deg2Rad);
        Transform.SetPositionAndRotation(eye, rotation * back * pitch);
        if (_camera != null) _camera.FieldOfView = MirrorFieldOfView;
        _lastTargetPosition = TargetPosition;
    }

    private Quaternion TargetRotation => targetBody is { IsKinematic: false } body && body.Owner == target!.Owner ? body.InterpolatedRotation : target!.Rotation;

    /// <summary>One frame of following, <paramref name="dt"/> game seconds long.</summary>
    internal void Follow(float dt)
    {
        if (target == null || !(dt > 0f)) return;
        var velocity = TargetVelocity(dt);
        var goal = Goal();
        var lookGoal = LookGoal(velocity);
        CriticalSpring.Step(ref _position, ref _velocity, _lastGoal, goal, PositionOmega, dt);
        CriticalSpring.Step(ref _look, ref _lookVelocity, _lastLookGoal, lookGoal, LookOmega, dt);
        _lastGoal = goal;
        _lastLookGoal = lookGoal;

        var eye = KeepClear(_position, dt);
        Place(eye, _look);
        if (_camera != null)
        {
            var share = Math.Clamp(Vector3.Dot(velocity, Flat(TargetForward)) / 19.4f, 0f, 1f);
            _camera.FieldOfView = BaseFieldOfView + SpeedFieldOfView * share;
        }
    }

    private Vector3 TargetVelocity(float dt)
    {
        var position = TargetPosition;
        var velocity = targetBody is { IsKinematic: false } body ? body.Velocity : (position - _lastTargetPosition) / dt;
        _lastTargetPosition = position;
        return velocity;
    }

    /// <summary>Where the camera wants to be: behind and above the bus along its heading on the ground.</summary>
    private Vector3 Goal()
    {
        var (distance, height) = Offsets();
        var back = Flat(TargetForward);
        var goal = TargetPosition - back * distance + Axis.Up * height;
        // The doors are on the right: out to that side and a little up as they open (the spring makes the
        // move smooth), so the view looks down past the bus's back along the door side.
        if (_doors is { Openness: > 0f } doors)
            goal += (new Vector3(-back.Z, 0f, back.X) * (distance * DoorSideShare) + Axis.Up * (height * 0.3f)) * doors.Openness;
        return goal;
    }

    /// <summary>What the camera looks at: above the bus, a little ahead of it along its velocity.</summary>
    private Vector3 LookGoal(Vector3 velocity)
    {
        var ahead = new Vector3(velocity.X, 0f, velocity.Z) * LookAhead;
        var length = ahead.Length();
        if (length > MaxLookAhead) ahead *= MaxLookAhead / length;
        var (_, height) = Offsets();
        return TargetPosition + Axis.Up * (1.4f + height * 0.12f) + ahead;
    }

    // The drawn pose of a dynamic target; the transform's own pose for anything else.
    private Vector3 TargetPosition => targetBody is { IsKinematic: false } body && body.Owner == target!.Owner ? body.InterpolatedPosition : target!.Position;

    private Vector3 TargetForward => targetBody is { IsKinematic: false } body && body.Owner == target!.Owner
        ? Vector3.Transform(Axis.Forward, body.InterpolatedRotation)
        : target!.Forward;

    private (float Distance, float Height) Offsets() => View switch
    {
        ChaseView.Close => (_busLength * 0.55f + 3.5f, 3.4f),
        ChaseView.Far => (_busLength * 1.1f + 9f, 8.5f),
        _ => (_busLength * 0.75f + 5.5f, 5f),
    };

    /// <summary>
    /// Pulls the camera in along the line from the bus to it when a static collider (a building) blocks the
    /// view: at once when it gets closer, eased when the way clears again.
    /// </summary>
    private Vector3 KeepClear(Vector3 eye, float dt)
    {
        var pivot = TargetPosition + Axis.Up * 2.2f;
        var line = eye - pivot;
        var length = line.Length();
        if (length < 1e-3f) return eye;
        var direction = line / length;
        var allowed = length;
        if (Engine.Physics.SphereCast(pivot, ClearanceRadius, direction, length, out var hit, targetBody) && hit.Body == null)
            allowed = MathF.Max(1.5f, hit.Distance - 0.15f);
        if (_reach > length) _reach = length;
        if (allowed < _reach)
        {
            _reach = allowed;
            _reachVelocity = 0f;
        }
        else
        {
            var reach = new Vector3(_reach, 0, 0);
            var speed = new Vector3(_reachVelocity, 0, 0);
            CriticalSpring.Step(ref reach, ref speed, new Vector3(allowed, 0, 0), new Vector3(allowed, 0, 0), 2.5f, dt);
            _reach = MathF.Min(reach.X, allowed);
            _reachVelocity = speed.X;
        }
        return pivot + direction * MathF.Min(_reach, length);
    }

    private void Place(Vector3 eye, Vector3 look)
    {
        var forward = look - eye;
        if (forward.LengthSquared() < 1e-6f) return;
        Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(Vector3.Normalize(forward), Axis.Up));
    }

    /// <summary>Shows the stored bus and hides the other three; keeps the scene's target for any other value.</summary>
    private void ChooseBus()
    {
        var chosen = GamePrefs.GetBus(Engine);
        if (chosen is >= 1 and <= 4)
        {
            var buses = new[] { bus1 ?? FindBus(1), bus2 ?? FindBus(2), bus3 ?? FindBus(3), bus4 ?? FindBus(4) };
            var pick = buses[chosen - 1];
            if (pick != null)
            {
                pick.SetActive(true);
                for (var i = 0; i < buses.Length; i++)
                    if (i != chosen - 1) buses[i]?.SetActive(false);
                target = pick.Transform;
                targetBody = pick.GetComponent<RigidBody>();
            }
        }
        if (target != null && target.Owner.GetComponent<BusController>() is { } controller)
        {
            _busLength = controller.Length;
            _busWidth = controller.Width;
        }
        targetBody ??= target?.Owner.GetComponent<RigidBody>();
        _doors = target?.Owner.GetComponent<BusDoors>();
    }

    /// <summary>A bus of the level by its name "Bus{n}", active or not.</summary>
    private SceneObject? FindBus(int number)
    {
        var scene = Owner.Scene ?? Engine.Scenes.ActiveScene;
        if (scene == null) return null;
        var name = "Bus" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var root in scene.Roots)
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindByName(child.Owner, name);
            if (found != null) return found;
        }
        return null;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Axis.Forward;
    }
}
