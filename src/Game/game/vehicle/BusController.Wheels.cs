using System.Numerics;
using Cobble;

namespace TesselGame;

public sealed partial class BusController
{
    private const float Gravity = 9.81f;

    /// <summary>One physics step of the wheels: suspension, then engine, brakes and grip at each contact.</summary>
    private void Simulate(float dt)
    {
        var body = _body!;
        var state = _state!;
        var transform = Transform;
        var up = transform.Up;
        var forward = transform.Forward;
        var mass = body.Mass;
        var wheelCount = Math.Max(1, Wheels.Length);
        var wheelMass = mass / wheelCount;

        _forwardSpeed = Vector3.Dot(body.Velocity, forward);
        UpdateSteering(dt);
        FindContacts(up, wheelMass, dt);

        // What the driver asked for, as engine force and brake share.
        var intent = Math.Clamp(Commands.Throttle, -1f, 1f);
        var brake = Math.Clamp(Commands.Brake, 0f, 1f);
        var drive = 0f;
        if (intent > 0.01f)
        {
            if (_forwardSpeed < -0.5f) brake = MathF.Max(brake, intent);
            else drive = intent * EngineForce(_forwardSpeed, TopSpeed, mass);
        }
        else if (intent < -0.01f)
        {
            if (_forwardSpeed > 0.5f) brake = MathF.Max(brake, -intent);
            else drive = intent * EngineForce(-_forwardSpeed, ReverseTopSpeedKmh / 3.6f, mass);
        }
        // No throttle at a crawl: the standstill brake takes out what is left, so a standing bus stays put.
        var hold = MathF.Abs(intent) <= 0.01f && body.Speed < StandstillSpeed;

        var grounded = 0;
        var drivenGrounded = 0;
        for (var i = 0; i < state.Length; i++)
        {
            if (!state[i].Grounded) continue;
            grounded++;
            if (Wheels[i].Driven) drivenGrounded++;
        }
        GroundedWheels = grounded;

        for (var i = 0; i < state.Length; i++)
        {
            ref var s = ref state[i];
            if (!s.Grounded) continue;
            var wheel = Wheels[i];
            var n = s.Normal;
            var heading = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -s.Angle * MathUtil.Deg2Rad));
            var along = heading - n * Vector3.Dot(heading, n);
            var alongLength = along.Length();
            if (alongLength < 1e-4f) continue;
            along /= alongLength;
            var side = Vector3.Cross(along, n);

            var pointVelocity = body.GetPointVelocity(s.Point);
            var vLong = Vector3.Dot(pointVelocity, along);
            var vSide = Vector3.Dot(pointVelocity, side);
            s.RollSpeed = vLong;
            var stopForce = MathF.Abs(vLong) * wheelMass / dt;

            var longForce = 0f;
            if (wheel.Driven && drivenGrounded > 0) longForce += drive / drivenGrounded;
            if (brake > 0f) longForce -= MathF.Sign(vLong) * MathF.Min(brake * BrakeDeceleration * mass / grounded, stopForce);
            longForce -= MathF.Sign(vLong) * MathF.Min(RollingResistance * s.Load, stopForce);
            if (hold) longForce = -vLong * wheelMass / dt * 0.8f;
            var sideForce = -vSide * wheelMass / dt * LateralStiffness;

            // The tyre gives at most grip × load, shared between pushing along and holding across.
            var limit = Grip * wheel.GripScale * s.Load;
            var total = MathF.Sqrt(longForce * longForce + sideForce * sideForce);
            if (total > limit && total > 0f)
            {
                var scale = limit / total;
                longForce *= scale;
                sideForce *= scale;
            }
            body.AddForceAtPosition(n * s.Load + along * longForce + side * sideForce, s.Point);
        }

        var velocity = body.Velocity;
        body.AddForce(-velocity * velocity.Length() * AirDrag);
        _hasHistory = true;
    }

    /// <summary>Engine push at <paramref name="speed"/> m/s towards a top speed: capped force, then power over speed, fading out at the top.</summary>
    private float EngineForce(float speed, float top, float mass)
    {
        var force = mass * DriveAcceleration;
        var power = PowerPerTonne * mass;
        if (speed > 1f) force = MathF.Min(force, power / speed);
        var fade = Math.Clamp((top - speed) / (top * 0.06f), 0f, 1f);
        return force * fade;
    }

    private void UpdateSteering(float dt)
    {
        var target = Math.Clamp(Commands.Steer, -1f, 1f) * MaxSteerAngleAt(_forwardSpeed);
        // Back to the middle a little faster than away from it, as the wheel self-centres.
        var rate = MathF.Abs(target) < MathF.Abs(_steerAngle) ? SteerSpeed * 1.5f : SteerSpeed;
        _steerAngle = MathUtil.MoveTowards(_steerAngle, target, rate * dt);
    }

    /// <summary>Casts every wheel's ray and works out the spring, damper and anti-roll loads.</summary>
    private void FindContacts(Vector3 up, float wheelMass, float dt)
    {
        var state = _state!;
        var transform = Transform;
        var physics = Engine.Physics;
        var omega = MathF.Tau * SpringFrequency;
        var stiffness = wheelMass * omega * omega;
        var damping = 2f * DampingRatio * MathF.Sqrt(stiffness * wheelMass);
        var travel = SuspensionTravel;

        for (var i = 0; i < state.Length; i++)
        {
            ref var s = ref state[i];
            var wheel = Wheels[i];
            s.Angle = wheel.Steers ? AckermannAngle(wheel.Position.X) : 0f;
            var origin = transform.TransformPoint(wheel.Position + Axis.Up * travel);
            var reach = travel + wheel.Radius;
            s.PreviousCompression = s.Compression;
            if (!physics.Raycast(origin, -up, reach, out var hit, _body) || hit.Body == _body)
            {
                s.Grounded = false;
                s.Compression = 0f;
                s.Load = 0f;
                continue;
            }
            s.Grounded = true;
            s.Compression = reach - hit.Distance;
            s.Point = hit.Point;
            s.Normal = hit.Normal;
        }

        for (var i = 0; i < state.Length; i++)
        {
            ref var s = ref state[i];
            if (!s.Grounded) continue;
            var x = MathF.Min(s.Compression, travel);
            var rate = _hasHistory ? (s.Compression - s.PreviousCompression) / dt : 0f;
            var load = stiffness * x + damping * rate;
            // Past the travel the bump stop takes over, much stiffer.
            if (s.Compression > travel) load += stiffness * 6f * (s.Compression - travel);
            if (s.Partner >= 0)
            {
                var other = state[s.Partner];
                var otherX = other.Grounded ? MathF.Min(other.Compression, travel) : 0f;
                load += AntiRoll * stiffness * (x - otherX);
            }
            s.Load = MathF.Max(0f, load);
        }
    }

    /// <summary>Angle of a steered wheel at <paramref name="x"/> across the bus, so that inner and outer wheels turn about one point.</summary>
    private float AckermannAngle(float x)
    {
        var delta = _steerAngle;
        if (MathF.Abs(delta) < 0.01f || _wheelbase <= 0f) return delta;
        var radius = _wheelbase / MathF.Tan(MathF.Abs(delta) * MathUtil.Deg2Rad);
        var sign = MathF.Sign(delta);
        var inner = radius - sign * x;
        if (inner <= 0.1f) return delta;
        return sign * MathF.Atan(_wheelbase / inner) * MathUtil.Rad2Deg;
    }

    /// <summary>Moves the wheel objects to where the springs hold them, turns them with the steering and rolls them.</summary>
    private void PlaceWheelVisuals(float dt)
    {
        var state = _state;
        if (state == null) return;
        for (var i = 0; i < state.Length; i++)
        {
            var wheel = Wheels[i];
            ref var s = ref state[i];
            var lift = s.Grounded ? MathF.Min(s.Compression, SuspensionTravel) : 0f;
            if (wheel.Visual is { } visual)
            {
                var t = visual.Transform;
                t.LocalPosition = wheel.Position + Axis.Up * lift;
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, -s.Angle * MathUtil.Deg2Rad);
            }
            if (wheel.Spin is { } spin && wheel.Radius > 0f)
            {
                s.SpinAngle = (s.SpinAngle - s.RollSpeed / wheel.Radius * dt) % MathF.Tau;
                spin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.X, s.SpinAngle);
            }
        }
    }
}
