using System.Numerics;

namespace Cobble.Physics;

/// <summary>
/// Makes an object move under physics. Colliders on the object and on descendants without a body of
/// their own are its shapes. Dynamic bodies write their pose to the transform after every physics step;
/// setting the transform between steps teleports the body. A kinematic body ignores gravity and
/// collisions and follows its transform.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuousCollision;
    private Vector3 _inertiaScale = Vector3.One;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;

    [RuntimeState] internal PhysicsBody? Body;
    // The body kept while the component is switched off (see the world's registration).
    [RuntimeState] internal PhysicsBody? ParkedBody;
    // Velocity given while the body is not in the world yet.
    [RuntimeState] private Vector3 _pendingVelocity;
    [RuntimeState] private Vector3 _pendingAngularVelocity;
    // Continuous forces gathered until the next step: linear acceleration, world torque, angular acceleration.
    [RuntimeState] internal Vector3 AccumulatedAcceleration;
    [RuntimeState] internal Vector3 AccumulatedTorque;
    [RuntimeState] internal Vector3 AccumulatedAngularAcceleration;

    /// <summary>Mass in kilograms (shapes share it by volume).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            value = MathF.Max(1e-6f, value);
            if (_mass == value) return;
            _mass = value;
            if (Body != null) Engine.Physics.MassChanged(Body);
        }
    }

    /// <summary>Linear damping per second: velocity falls by the factor e^(-Drag·t).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second: spin falls by the factor e^(-AngularDrag·t).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>
    /// A kinematic body is not moved by gravity, forces or collisions; its velocity stays zero and it
    /// follows its transform: a move of up to 2 m (and half a radian) a step is swept over the step, pushing
    /// dynamic bodies in the way, a larger one places it. Switching back makes it dynamic again from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) Engine.Physics.KinematicChanged(Body);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Sweeps fast motion so that thin obstacles are not skipped; costs extra work, so use it for fast bodies only.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body != null) Body.Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Multiplies the inertia about the body's own X, Y and Z axes (values above 1 resist turning about
    /// that axis, e.g. a vehicle that should not roll over easily).
    /// </summary>
    public Vector3 InertiaScale
    {
        get => _inertiaScale;
        set
        {
            value = Vector3.Max(value, new Vector3(1e-3f));
            if (_inertiaScale == value) return;
            _inertiaScale = value;
            if (Body != null) Engine.Physics.MassChanged(Body);
        }
    }

    /// <summary>
    /// Mass centre in the object's local space (scaled with the object). Computed from the solid colliders
    /// unless set; setting it moves the point the body turns about (a low value keeps a vehicle upright).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMassSet || Body == null) return _centerOfMassSet ? _centerOfMass : Vector3.Zero;
            Engine.Physics.FlushChanges();
            return SafeDivide(Body.CenterOffset, Transform.LossyScale);
        }
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (Body != null) Engine.Physics.ShapesChanged(Body);
        }
    }

    /// <summary>True while <see cref="CenterOfMass"/> was set by hand rather than computed.</summary>
    public bool HasCustomCenterOfMass => _centerOfMassSet;

    /// <summary>Goes back to the mass centre computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        if (Body != null) Engine.Physics.ShapesChanged(Body);
    }

    /// <summary>The mass centre in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body == null) return Transform.TransformPoint(CenterOfMass);
            Engine.Physics.FlushChanges();
            return Body.Body.Position.ToNumerics();
        }
    }

    /// <summary>World-space velocity of the mass centre in m/s. Ignored for kinematic bodies.</summary>
    public Vector3 Velocity
    {
        // A kinematic body is driven to its pose by a velocity inside the library; that is no velocity of its own.
        get => _isKinematic ? Vector3.Zero : Body != null ? Body.Body.Velocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (_isKinematic) return;
            if (Body == null) { _pendingVelocity = value; return; }
            Body.Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World-space angular velocity in rad/s (axis times speed). Ignored for kinematic bodies.</summary>
    public Vector3 AngularVelocity
    {
        get => _isKinematic ? Vector3.Zero : Body != null ? Body.Body.AngularVelocity.ToNumerics() : _pendingAngularVelocity;
        set
        {
            if (_isKinematic) return;
            if (Body == null) { _pendingAngularVelocity = value; return; }
            Body.Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>
    /// Where the body is drawn this frame: between its poses before and after the last physics step, by
    /// <see cref="EngineTime.PhysicsInterpolation"/>. Follow this (not the transform) with a camera, so the
    /// view moves as smoothly as the drawn body. A kinematic body blends when its own physics-step code moves
    /// it. The transform's position when there is nothing to blend (standing, asleep, not stepped yet, or
    /// moved by game code since the step).
    /// </summary>
    public Vector3 InterpolatedPosition =>
        Body != null && PhysicsWorld.TryGetRenderPose(Body, Engine.Time.PhysicsInterpolation, out var position, out _) ? position : Transform.Position;

    /// <summary>The rotation that goes with <see cref="InterpolatedPosition"/>.</summary>
    public Quaternion InterpolatedRotation =>
        Body != null && PhysicsWorld.TryGetRenderPose(Body, Engine.Time.PhysicsInterpolation, out _, out var rotation) ? rotation : Transform.Rotation;

    /// <summary>Length of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>True while the body rests and is skipped by the solver; forces, velocity changes and moves wake it.</summary>
    public bool IsSleeping => Body != null && !Body.Body.IsActive && !Body.WakeRequested;

    public void WakeUp()
    {
        if (Body == null || Body.Body.IsActive) return;
        Body.Body.SetActivationState(true);
        Body.WakeRequested = true;
    }

    /// <summary>Puts the body to sleep at the next step (it wakes again when touched or pushed).</summary>
    public void Sleep()
    {
        if (Body == null) return;
        Body.Body.SetActivationState(false);
        Body.WakeRequested = false;
    }

    /// <summary>Applies a force (or impulse, see <paramref name="mode"/>) at the mass centre, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedAcceleration += force / _mass; break;
            case ForceMode.Acceleration: AccumulatedAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    /// <summary>Like <see cref="AddForce"/> with the force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>
    /// Applies a world-space force at a world point, which also turns the body. The mass-free modes
    /// (<see cref="ForceMode.Acceleration"/>, <see cref="ForceMode.VelocityChange"/>) act like the force
    /// times the mass.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        var arm = worldPoint - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Acceleration: force *= _mass; mode = ForceMode.Force; break;
            case ForceMode.VelocityChange: force *= _mass; mode = ForceMode.Impulse; break;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Applies a torque (or angular impulse, see <paramref name="mode"/>) in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedTorque += torque; break;
            case ForceMode.Acceleration: AccumulatedAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeAngularVelocity(Body != null ? Body.ApplyInverseInertia(torque) : torque / _mass); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque); break;
        }
    }

    /// <summary>Like <see cref="AddTorque"/> with the torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Velocity of the body's material at a world point (includes spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected override void OnEnabled() => Engine.Physics.Register(this);

    protected override void OnDisabled() => Engine.Physics.Unregister(this);

    protected override void OnDestroyed() => Engine.Physics.Release(this);

    /// <summary>Velocity given before the body existed, applied once it is created.</summary>
    internal void TakePendingVelocity(out Vector3 velocity, out Vector3 angularVelocity)
    {
        velocity = _pendingVelocity;
        angularVelocity = _pendingAngularVelocity;
        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
    }

    /// <summary>Keeps the motion of a body leaving the world, for when it comes back.</summary>
    internal void KeepVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        _pendingVelocity = velocity;
        _pendingAngularVelocity = angularVelocity;
    }

    internal void ClearAccumulated()
    {
        AccumulatedAcceleration = Vector3.Zero;
        AccumulatedTorque = Vector3.Zero;
        AccumulatedAngularAcceleration = Vector3.Zero;
    }

    /// <summary>The mass centre offset in body axes and world units, or null when it comes from the colliders.</summary>
    internal Vector3? CustomCenterOffset(Vector3 lossyScale) => _centerOfMassSet ? _centerOfMass * lossyScale : null;

    private void ChangeVelocity(Vector3 delta)
    {
        if (Body == null) { _pendingVelocity += delta; return; }
        Body.Body.Velocity = (Body.Body.Velocity.ToNumerics() + delta).ToJ();
        WakeUp();
    }

    private void ChangeAngularVelocity(Vector3 delta)
    {
        if (Body == null) { _pendingAngularVelocity += delta; return; }
        Body.Body.AngularVelocity = (Body.Body.AngularVelocity.ToNumerics() + delta).ToJ();
        WakeUp();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X != 0 ? v.X / s.X : v.X,
        s.Y != 0 ? v.Y / s.Y : v.Y,
        s.Z != 0 ? v.Z / s.Z : v.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
