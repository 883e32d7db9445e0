using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    /// <summary>Full edge lengths in local units (before the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(ShapeLimits.MinExtent));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
