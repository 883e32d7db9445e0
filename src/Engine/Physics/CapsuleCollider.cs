using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

/// <summary>A capsule (a cylinder with half-sphere ends) along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Cobble.Axis.Z, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Cobble.Axis.X, MathF.PI / 2f);

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    /// <summary>Radius in local units; scaled by the larger of the two cross-axis scales.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    /// <summary>Full length including both rounded ends, in local units; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Changed(); } }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { if (_axis != value) { _axis = value; Changed(); } }
    }

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion ShapeRotation => _axis switch
    {
        CapsuleAxis.X => AlongX,
        CapsuleAxis.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        var (along, across) = _axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = MathF.Max(ShapeLimits.MinExtent, MathF.Abs(_radius) * across);
        var straight = MathF.Max(0f, MathF.Abs(_height) * along - 2f * radius);
        return new CapsuleShape(radius, straight);
    }
}
