using System.Numerics;
using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// Keeps a passenger's rigid body upright and gliding just above the ground: gravity is off, a ray down
/// finds the ground each physics step and the vertical speed closes the gap; spin is taken out. The walking
/// scripts push the body sideways with forces; the drag of the body sets the walking speed. Hovering a
/// hand's breadth above the pavement keeps the feet from scraping the ground, so a contact always means
/// the passenger reached something (the bus, the sink, a wall).
/// </summary>
public sealed class PassengerBody : Component
{
    /// <summary>Gap between the feet (the object's origin) and the ground, metres.</summary>
    public float HoverHeight = 0.04f;

    /// <summary>How far above the feet the ground probe starts, metres (steps up a kerb of this height).</summary>
    public float StepHeight = 0.6f;

    /// <summary>How far below the feet the probe looks, metres; beyond it the passenger falls.</summary>
    public float ProbeDepth = 3f;

    /// <summary>Seconds to close the gap to the hover height.</summary>
    public float SettleTime = 0.08f;

    [RuntimeState] private RigidBody? m_Body;

    protected override void OnCreated()
    {
        m_Body = GetComponent<RigidBody>();
        if (m_Body != null) m_Body.UseGravity = false;
    }

    protected override void OnPhysicsStep()
    {
        var body = m_Body;
        if (body == null || body.IsKinematic) return;
        var position = Transform.Position;
        var velocity = body.Velocity;
        float vertical;
        if (Engine.Physics.Raycast(position + Axis.Up * StepHeight, Axis.Down, StepHeight + ProbeDepth, out var hit, body))
        {
            var gap = hit.Point.Y + HoverHeight - position.Y;
            vertical = Math.Clamp(gap / MathF.Max(SettleTime, 0.02f), -4f, 4f);
        }
        else
        {
            vertical = MathF.Max(velocity.Y - 9.81f * Engine.Time.PhysicsStep, -20f);
        }
        body.Velocity = new Vector3(velocity.X, vertical, velocity.Z);
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Turns the passenger about the vertical axis to face a point (no leaning).</summary>
    public static void FaceFlat(Transform transform, Vector3 target)
    {
        var position = transform.Position;
        var flat = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Axis.Up);
    }
}
