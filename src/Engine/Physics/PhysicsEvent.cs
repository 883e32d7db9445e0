using System.Numerics;

namespace Cobble.Physics;

internal enum PhysicsEventKind
{
    TriggerEntered,
    TriggerStaying,
    TriggerLeft,
    CollisionEntered,
}

/// <summary>
/// A contact or overlap change found during a step, queued for delivery after the step. Body objects are
/// captured when found, so a leave still reaches a body whose collider was just switched off.
/// </summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    Collider A,
    SceneObject? BodyObjectA,
    Collider B,
    SceneObject? BodyObjectB,
    Vector3 Point = default,
    Vector3 NormalAToB = default,
    Vector3 VelocityAMinusB = default);
