using System.Numerics;
using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// The player's bus: a rigid body held up by raycast wheels. Each physics step every wheel looks down for
/// the road; a spring and damper push the body up, and the tyre pushes along and across the road within
/// its grip (engine, brakes, rolling resistance, side grip). The steering's widest angle narrows with speed.
/// While another script holds the body kinematic (a bus stop) the bus does nothing and reads 0 km/h; when
/// released it starts again from rest. Publishes <see cref="Checkspeed"/> every frame.
/// Split by concern: this file holds the settings and the lifecycle, BusController.Wheels.cs the forces.
/// </summary>
public sealed partial class BusController : Component, IRoadUser
{
    /// <summary>The speed reading of the bus being driven, km/h: rigid-body speed times 3.6.</summary>
    public static float Checkspeed;

    /// <summary>Which of the four buses this is (1..4).</summary>
    public int BusNumber = 1;

    /// <summary>Name shown in the showroom.</summary>
    public string DisplayName = "City";

    /// <summary>Footprint for the road users' look-ahead, metres.</summary>
    public float Length = 12f;
    public float Width = 2.55f;

    /// <summary>The wheels, set in the template.</summary>
    public BusWheel[] Wheels = [];

    /// <summary>Forward top speed in km/h; the engine's push fades out just below it.</summary>
    public float TopSpeedKmh = 70f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float ReverseTopSpeedKmh = 15f;

    /// <summary>What the engine gives from a stand, as m/s² of the bus's mass (force = mass × this).</summary>
    public float DriveAcceleration = 1.9f;

    /// <summary>Engine power per tonne of bus, kW; above a few m/s the push is power / speed.</summary>
    public float PowerPerTonne = 15f;

    /// <summary>Deceleration of a full brake on a dry road, m/s².</summary>
    public float BrakeDeceleration = 6.5f;

    /// <summary>Widest angle of the front wheels at a stand, degrees.</summary>
    public float MaxSteerAngle = 31f;

    /// <summary>How fast the steering turns, degrees per second of wheel angle.</summary>
    public float SteerSpeed = 70f;

    /// <summary>
    /// Sideways acceleration (in g) that full lock asks for at low speed and at top speed; the widest angle
    /// is cut to that, which is how the steering narrows with speed. Above the tipping limit the bus rolls over.
    /// </summary>
    public float LowSpeedCornering = 0.6f;
    public float TopSpeedCornering = 1.15f;

    /// <summary>Suspension travel from full droop to the bump stop, metres.</summary>
    public float SuspensionTravel = 0.35f;

    /// <summary>Natural frequency of the body on its springs, Hz.</summary>
    public float SpringFrequency = 1.3f;

    /// <summary>Share of critical damping of the suspension.</summary>
    public float DampingRatio = 0.6f;

    /// <summary>Anti-roll bar, as a share of the spring rate shared across each axle.</summary>
    public float AntiRoll = 0.6f;

    /// <summary>Tyre friction coefficient (grip limit = this × load).</summary>
    public float Grip = 1.05f;

    /// <summary>Share of the sideways slip the tyres take out per physics step, below the grip limit.</summary>
    public float LateralStiffness = 0.5f;

    /// <summary>Rolling resistance coefficient.</summary>
    public float RollingResistance = 0.012f;

    /// <summary>Air drag, N per (m/s)².</summary>
    public float AirDrag = 3.5f;

    /// <summary>Below this speed (m/s) with no throttle the standstill brake holds the bus.</summary>
    public float StandstillSpeed = 1.2f;

    /// <summary>What the driver asks for; written every frame by the player's input or the autopilot.</summary>
    [RuntimeState] public BusCommands Commands;

    [RuntimeState] private RigidBody? _body;
    [RuntimeState] private WheelState[]? _state;
    [RuntimeState] private bool _held;
    [RuntimeState] private bool _hasHistory;
    [RuntimeState] private float _steerAngle;
    [RuntimeState] private float _wheelbase;
    [RuntimeState] private float _forwardSpeed;
    [RuntimeState] private Vector3 _rearAxle;

    /// <summary>The rigid body this controller drives.</summary>
    public RigidBody? Body => _body;

    /// <summary>True while another script holds the bus still by making its body kinematic.</summary>
    public bool IsHeld => _body is { IsKinematic: true };

    /// <summary>Speed along the bus's heading in m/s (negative when reversing).</summary>
    public float ForwardSpeed => _forwardSpeed;

    /// <summary>Current angle of the steering in degrees (positive to the right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Distance from the steered axle to the driven axle, metres.</summary>
    public float Wheelbase => _wheelbase;

    /// <summary>Middle of the driven axle on the ground, bus local space (the point the bus turns about).</summary>
    public Vector3 RearAxle => _rearAxle;

    /// <summary>Top speed in m/s.</summary>
    public float TopSpeed => TopSpeedKmh / 3.6f;

    /// <summary>Number of wheels touching the road after the last physics step.</summary>
    public int GroundedWheels { get; private set; }

    Vector3 IRoadUser.RoadPosition => Transform.Position;
    Vector3 IRoadUser.RoadForward => Flat(Transform.Forward);
    float IRoadUser.HalfLength => Length * 0.5f;
    float IRoadUser.HalfWidth => Width * 0.5f;
    float IRoadUser.RoadSpeed => _forwardSpeed;

    /// <summary>Widest wheel angle in degrees that the steering allows at <paramref name="speed"/> m/s.</summary>
    public float MaxSteerAngleAt(float speed)
    {
        speed = MathF.Abs(speed);
        if (speed < 0.5f || _wheelbase <= 0f) return MaxSteerAngle;
        var share = MathF.Min(1f, speed / TopSpeed);
        share *= share;
        var lateral = 9.81f * (LowSpeedCornering + (TopSpeedCornering - LowSpeedCornering) * share * share);
        var angle = MathF.Atan(lateral * _wheelbase / (speed * speed)) * MathUtil.Rad2Deg;
        return MathF.Min(MaxSteerAngle, angle);
    }

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        _state = new WheelState[Wheels.Length];
        MeasureAxles();
        FindAxlePartners();
    }

    protected override void OnEnabled() => RoadUsers.Add(Engine, this);

    protected override void OnDisabled()
    {
        RoadUsers.Remove(Engine, this);
        _hasHistory = false;
    }

    protected override void OnFrame()
    {
        PublishSpeed();
        PlaceWheelVisuals(Engine.Time.DeltaTime);
    }

    protected override void OnPhysicsStep()
    {
        if (_body == null || _state == null || !_body.IsActiveAndEnabled) return;
        if (_body.IsKinematic)
        {
            // Held by a stop: nothing pushes, the reading is 0, and the springs start afresh on release.
            _held = true;
            _hasHistory = false;
            _forwardSpeed = 0f;
            GroundedWheels = 0;
            for (var i = 0; i < _state.Length; i++) _state[i].RollSpeed = 0f;
            PublishSpeed();
            return;
        }
        if (_held)
        {
            _held = false;
            _steerAngle = 0f;
        }
        Simulate(Engine.Time.PhysicsStep);
        PublishSpeed();
    }

    private void PublishSpeed()
    {
        if (_body == null) return;
        Checkspeed = _body.IsKinematic ? 0f : _body.Speed * 3.6f;
    }

    /// <summary>Wheelbase and the driven axle from the wheel layout.</summary>
    private void MeasureAxles()
    {
        float steerZ = 0, driveZ = 0, driveY = 0;
        int steer = 0, drive = 0;
        foreach (var w in Wheels)
        {
            if (w.Steers) { steerZ += w.Position.Z; steer++; }
            if (w.Driven) { driveZ += w.Position.Z; driveY += w.Position.Y - w.Radius; drive++; }
        }
        if (steer > 0 && drive > 0)
        {
            _wheelbase = MathF.Abs(driveZ / drive - steerZ / steer);
            _rearAxle = new Vector3(0f, driveY / drive, driveZ / drive);
        }
    }

    /// <summary>Each wheel's partner across the axle (same z, other side), for the anti-roll bar.</summary>
    private void FindAxlePartners()
    {
        for (var i = 0; i < Wheels.Length; i++)
        {
            _state![i].Partner = -1;
            for (var j = 0; j < Wheels.Length; j++)
            {
                if (i == j) continue;
                var a = Wheels[i].Position;
                var b = Wheels[j].Position;
                if (MathF.Abs(a.Z - b.Z) < 0.05f && a.X * b.X < 0f) { _state[i].Partner = j; break; }
            }
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Axis.Forward;
    }

    /// <summary>What one wheel found in the last physics step.</summary>
    private struct WheelState
    {
        public bool Grounded;
        public float Compression;
        public float PreviousCompression;
        public float Load;
        public Vector3 Point;
        public Vector3 Normal;
        public float Angle;
        public float RollSpeed;
        public float SpinAngle;
        public int Partner;
    }
}
