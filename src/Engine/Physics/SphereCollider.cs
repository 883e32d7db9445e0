using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

/// <summary>A sphere; non-uniform scale uses the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    /// <summary>Radius in local units (before the object's scale).</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        var scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new SphereShape(MathF.Max(ShapeLimits.MinExtent, MathF.Abs(_radius) * scale));
    }
}
