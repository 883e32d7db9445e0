using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cobble.Physics;

/// <summary>
/// One simulated body: a <see cref="RigidBody"/> component with the colliders on and below its object,
/// or the static colliders of one scene object. The library body sits at the mass centre; shapes are
/// shifted so that the scene object's origin stays where the transform says.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, SceneObject owner, RigidBody? component)
    {
        Body = body;
        Owner = owner;
        Component = component;
        body.Tag = this;
    }

    public JBody Body { get; }
    public SceneObject Owner { get; }
    public Transform Transform => Owner.Transform;

    /// <summary>The component that drives this body; null for static geometry.</summary>
    public RigidBody? Component { get; }

    public bool IsStatic => Component == null;
    public bool IsDynamic => Component is { IsKinematic: false };

    public readonly List<Collider> Colliders = [];

    /// <summary>From the transform origin to the mass centre, in body axes and world units.</summary>
    public Vector3 CenterOffset;

    /// <summary>Inverse inertia in body axes (kept here so that torques need no library types).</summary>
    public Matrix4x4 InverseInertiaLocal = Matrix4x4.Identity;

    /// <summary>Transform version last read or written, to notice moves made by game code.</summary>
    public int SeenVersion = int.MinValue;
    public Vector3 BuiltScale;

    public bool ShapesDirty;
    public bool MassDirty;
    public bool InDirtyList;
    public bool Removed;

    /// <summary>Position in the static list, for constant-time removal.</summary>
    public int StaticIndex = -1;

    /// <summary>Hierarchy depth; bodies write back parents first.</summary>
    public int Depth;

    /// <summary>Whether the body was moving (not sleeping) before the current step: its last pose must still be written.</summary>
    public bool WasActive;

    /// <summary>Woken by game code; the library only wakes it at the start of the next step.</summary>
    public bool WakeRequested;

    /// <summary>The step length and drag values the library damping was computed for.</summary>
    public float DampingStep = -1f;
    public float DampingDrag = -1f;
    public float DampingAngularDrag = -1f;

    /// <summary>This step's gathered forces, as linear and angular acceleration in world axes.</summary>
    public Vector3 ForceAcceleration;
    public Vector3 ForceAngularAcceleration;

    /// <summary>
    /// The transform's world pose before and after the last step (for a kinematic body: the poses its code set
    /// for the last two steps), for drawing between the two. Valid while
    /// <see cref="HasStepPose"/> and the transform is still at <see cref="StepPoseVersion"/> (not moved since).
    /// </summary>
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 StepPosition;
    public Quaternion StepRotation = Quaternion.Identity;
    public int StepPoseVersion;
    public bool HasStepPose;

    /// <summary>Kinematic bodies: a step pose was taken at least once (<see cref="StepPosition"/> is real).</summary>
    public bool HasKnownPose;

    /// <summary>Kinematic bodies: the transform's version when the last frame was drawn (or at the last step).</summary>
    public int DrawnVersion = int.MinValue;

    /// <summary>A kinematic body driven to its pose by velocity this step (see the world's sync).</summary>
    public bool KinematicMoving;

    /// <summary>Motion at the start of the step, for the approach velocity of new contacts.</summary>
    public Vector3 StepVelocity;
    public Vector3 StepAngularVelocity;
    public Vector3 StepCenter;

    /// <summary>
    /// Back in the simulation after waiting switched off: everything learnt about its motion, pose and shapes
    /// is forgotten, as for a new body (a pending rebuild, if any, stays queued).
    /// </summary>
    public void Revive()
    {
        Removed = false;
        CenterOffset = default;
        InverseInertiaLocal = Matrix4x4.Identity;
        SeenVersion = int.MinValue;
        BuiltScale = default;
        WasActive = false;
        WakeRequested = false;
        DampingStep = DampingDrag = DampingAngularDrag = -1f;
        ForceAcceleration = ForceAngularAcceleration = default;
        PreviousPosition = StepPosition = default;
        PreviousRotation = StepRotation = Quaternion.Identity;
        StepPoseVersion = 0;
        HasStepPose = HasKnownPose = false;
        DrawnVersion = int.MinValue;
        KinematicMoving = false;
        StepVelocity = StepAngularVelocity = StepCenter = default;
    }

    /// <summary>Velocity of the body at a world point, from the motion at the start of the step.</summary>
    public Vector3 StepPointVelocity(Vector3 point) =>
        IsStatic ? Vector3.Zero : StepVelocity + Vector3.Cross(StepAngularVelocity, point - StepCenter);

    /// <summary>World-space inverse inertia applied to a world vector.</summary>
    public Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        var rotation = Body.Orientation.ToNumerics();
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(rotation));
        return Vector3.Transform(Vector3.TransformNormal(local, InverseInertiaLocal), rotation);
    }
}
