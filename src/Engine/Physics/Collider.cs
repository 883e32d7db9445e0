using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its
/// object or above it (becoming one part of that body), or is static geometry when there is none.
/// The shape follows the object's lossy scale. Disabling the component removes the shape at once.
/// <para>
/// Overlap calls for triggers, after each physics step: trigger entered on the first step of an
/// overlap, trigger staying on every later step of it (not on the entering step), trigger left once
/// when it ends or either collider is switched off or destroyed. Two static colliders never report.
/// Calls go to the components of each collider's object and, when different, of its body's object.
/// A pair is only tested while one of those objects has a component with a trigger or collision hook
/// (enabled or not); the calls are the same as if it had been tested all along.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _restitution;

    // Runtime links to the physics world; a clone starts unregistered.
    [RuntimeState] internal PhysicsBody? Body;
    [RuntimeState] internal List<RigidBodyShape>? Shapes;
    [RuntimeState] internal int PhysicsId;
    [RuntimeState] internal bool Built;
    [RuntimeState] internal int SeenVersion;
    [RuntimeState] internal Vector3 BuiltOffset;
    [RuntimeState] internal Quaternion BuiltRotation;
    [RuntimeState] internal Vector3 BuiltScale;

    private protected Collider() { }

    /// <summary>A trigger reports overlaps (trigger entered / staying / left) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>Sliding friction coefficient (0 = ice). A contact uses the larger of the two colliders' values.</summary>
    public float Friction
    {
        get => _friction;
        set { value = MathF.Max(0f, value); if (_friction != value) { _friction = value; Changed(); } }
    }

    /// <summary>Bounciness from 0 (none) to 1. A contact uses the larger of the two colliders' values.</summary>
    public float Restitution
    {
        get => _restitution;
        set { value = Math.Clamp(value, 0f, 1f); if (_restitution != value) { _restitution = value; Changed(); } }
    }

    /// <summary>The body this collider is part of, or null while it is static geometry (or not enabled).</summary>
    public RigidBody? AttachedBody => Body?.Component;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsRegistered => Body != null;

    /// <summary>World-space bounds of the collider's shapes; a point at the object's position while not registered.</summary>
    public (Vector3 Min, Vector3 Max) GetWorldBounds()
    {
        if (Body != null) Engine.Physics.FlushChanges();
        if (Shapes == null || Shapes.Count == 0) return (Transform.Position, Transform.Position);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < Shapes.Count; i++)
        {
            var box = Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, box.Min.ToNumerics());
            max = Vector3.Max(max, box.Max.ToNumerics());
        }
        return (min, max);
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Extra rotation of the shape inside the object's frame (a capsule lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Mesh colliders build triangle shapes in the body's frame instead of one convex shape.</summary>
    internal virtual bool IsMesh => false;

    /// <summary>Makes the convex shape, centred at the origin and sized for the object's lossy scale.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 lossyScale);

    /// <summary>Adds triangle shapes whose vertices are mapped by <paramref name="toBody"/> (object local to body frame).</summary>
    internal virtual void CreateMeshShapes(in Matrix4x4 toBody, List<RigidBodyShape> output) { }

    protected sealed override void OnEnabled() => Engine.Physics.Register(this);

    protected sealed override void OnDisabled() => Engine.Physics.Unregister(this);

    /// <summary>Shape parameters changed: the registered shape is rebuilt before the next step or query.</summary>
    private protected void Changed()
    {
        if (Body != null) Engine.Physics.ColliderChanged(this);
    }
}
