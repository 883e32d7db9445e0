using System.Numerics;

namespace Cobble.Physics;

/// <summary>Where a ray or sphere cast first touched a collider (only meaningful when the cast returned true).</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit point (points back towards the ray); the reversed cast direction when the cast started inside.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the cast origin along the (normalised) direction; 0 when the cast started inside.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The body the hit collider belongs to, or null for static geometry.</summary>
    public RigidBody? Body => Collider?.AttachedBody;
}
