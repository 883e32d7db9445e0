using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// Counts the rough moments of the player's drive for the level's rating: bumps (a hit on anything solid
/// that is not traffic, at <see cref="BumpSpeed"/> or more along the contact) and hard stops (slowing at
/// <see cref="HardStopDeceleration"/> or more, measured over a short window so a kerb's jolt is not one).
/// Class-wide like the level's outcome and reset when a bus starts; a stop's hold (the body turned
/// kinematic) is not a hard stop.
/// </summary>
public sealed class DriveRecord : Component
{
    /// <summary>Impact speed (m/s along the contact normal) from which a touch is a bump.</summary>
    public float BumpSpeed = 1.5f;

    /// <summary>Deceleration (m/s²) from which slowing counts as a hard stop, and below which the next may count.</summary>
    public float HardStopDeceleration = 5f;
    public float RearmDeceleration = 2.5f;

    /// <summary>Slowest speed (m/s) from which hard braking counts: pulling up gently at a stop or in the bay never does.</summary>
    public float HardStopMinSpeed = 5f;

    /// <summary>Smoothing time of the measured deceleration, seconds.</summary>
    public float SmoothingSeconds = 0.2f;

    /// <summary>Seconds during which further contacts belong to the same bump.</summary>
    public float BumpSeconds = 1f;

    public static int bumps;
    public static int hardStops;

    [RuntimeState] private BusController? _bus;
    [RuntimeState] private RigidBody? _body;
    [RuntimeState] private float _lastSpeed = float.NaN;
    [RuntimeState] private float _deceleration;
    [RuntimeState] private bool _braking;
    [RuntimeState] private double _lastBump = double.NegativeInfinity;

    public static void ResetRecord()
    {
        bumps = 0;
        hardStops = 0;
    }

    protected override void OnFirstFrame()
    {
        ResetRecord();
        _bus = GetComponent<BusController>();
        _body = GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (_bus == null || !_bus.IsActiveAndEnabled) return;
        var dt = Engine.Time.PhysicsStep;
        if (_body is { IsKinematic: true } || !(dt > 0f))
        {
            _lastSpeed = float.NaN;
            _deceleration = 0f;
            return;
        }
        var speed = MathF.Abs(_bus.ForwardSpeed);
        if (!float.IsNaN(_lastSpeed))
        {
            var slowing = (_lastSpeed - speed) / dt;
            _deceleration += (slowing - _deceleration) * Math.Clamp(dt / SmoothingSeconds, 0f, 1f);
        }
        _lastSpeed = speed;
        if (!_braking && _deceleration >= HardStopDeceleration && speed >= HardStopMinSpeed)
        {
            _braking = true;
            hardStops++;
        }
        else if (_braking && _deceleration < RearmDeceleration) _braking = false;
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (collision.Other.CompareTag(vehicleController.VehicleTag)) return;
        var impact = MathF.Abs(System.Numerics.Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (impact < BumpSpeed) return;
        var now = Engine.Time.GameTime;
        if (now - _lastBump < BumpSeconds) return;
        _lastBump = now;
        bumps++;
    }
}
