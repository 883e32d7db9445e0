using System.Numerics;

namespace Cobble.Physics;

/// <summary>
/// One side's view of a solid contact that just began. The physics world reuses these objects:
/// read what you need during the call (an instance stays valid until the next physics step).
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null when it is static geometry.</summary>
    public RigidBody? Body { get; internal set; }

    /// <summary>The object that owns the other side's collider.</summary>
    public SceneObject Other { get; internal set; } = null!;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit contact normal pointing from the other collider towards this one (the way this side is pushed).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>
    /// Velocity of this side minus the other side at the contact point, taken at the start of the step in
    /// which the contact began (the approach speed, before the solver resolved it). Dot with
    /// <see cref="Normal"/> is negative while approaching.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Body = other.AttachedBody;
        Other = other.Owner;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
