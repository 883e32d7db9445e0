using System.Numerics;
using Jitter2;

namespace Cobble.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Tolerances below which a child collider is taken as not moved relative to its body.</summary>
    private const float MovedDistanceSquared = 1e-10f;
    private const float MovedRotationDot = 0.9999999f;

    /// <summary>
    /// Reads poses that game code changed (teleports, kinematic and static moves), notices colliders that
    /// moved inside their body, and turns gathered forces into velocity for this step.
    /// </summary>
    private void SyncBeforeStep(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var transform = body.Transform;
            // A kinematic body moved since the last step, but not yet when the last frame was drawn, was moved
            // by this step's own code (its physics-step hook): drawn between its last two step poses.
            var movedInStep = transform.Version != body.SeenVersion && body.DrawnVersion == body.SeenVersion;
            var bodyChanges = transform.Version - body.SeenVersion;
            if (transform.Version != body.SeenVersion)
            {
                if (transform.LossyScale != body.BuiltScale)
                {
                    MarkDirty(body, shapes: true);
                    FlushChanges();
                }
                else if (body.IsDynamic || !DriveKinematic(body, dt))
                {
                    PushPose(body);
                }
            }
            else if (!body.IsDynamic)
            {
                StopKinematic(body);
            }
            CheckChildColliders(body, bodyChanges);

            var jbody = body.Body;
            if (body.IsDynamic)
            {
                ApplyForces(body, dt);
                body.PreviousPosition = transform.Position;
                body.PreviousRotation = transform.Rotation;
                body.HasStepPose = false;
            }
            else
            {
                body.Component!.ClearAccumulated();
                KinematicStepPose(body, movedInStep);
            }

            body.StepVelocity = jbody.Velocity.ToNumerics();
            body.StepAngularVelocity = jbody.AngularVelocity.ToNumerics();
            body.StepCenter = jbody.Position.ToNumerics();
            body.WasActive = jbody.IsActive;
            body.WakeRequested = false;
        }

        // Backwards: moving a static collider under a body can remove its static holder (swap removal).
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            if (i >= _statics.Count) continue;
            var body = _statics[i];
            var transform = body.Transform;
            if (transform.Version == body.SeenVersion) continue;
            body.SeenVersion = transform.Version;
            for (var c = body.Colliders.Count - 1; c >= 0; c--)
            {
                var collider = body.Colliders[c];
                if (FindBodyFor(collider.Owner) is { } target) Rehome(collider, target);
            }
            if (body.Removed) continue;
            if (transform.LossyScale != body.BuiltScale)
            {
                MarkDirty(body, shapes: true);
                continue;
            }
            body.Body.Position = transform.Position.ToJ();
            body.Body.Orientation = transform.Rotation.ToJ();
        }
    }

    // Dynamic bodies get their step pose when they write back; a kinematic body's pose is set before the step.
    private static void KinematicStepPose(PhysicsBody body, bool movedInStep)
    {
        var transform = body.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var blend = movedInStep && body.HasKnownPose;
        body.PreviousPosition = blend ? body.StepPosition : position;
        body.PreviousRotation = blend ? body.StepRotation : rotation;
        body.StepPosition = position;
        body.StepRotation = rotation;
        body.StepPoseVersion = transform.Version;
        body.HasStepPose = blend;
        body.HasKnownPose = true;
        body.DrawnVersion = transform.Version;
    }

    /// <summary>Moves per step above which a kinematic body is placed at its new pose rather than driven there.</summary>
    private const float KinematicJumpDistance = 2f;
    private const float KinematicJumpAngle = 0.5f;

    /// <summary>
    /// Drives a kinematic body to its transform's pose over this step: the library moves it by the velocity
    /// and angular velocity that reach the pose at the step's end, which keeps its contacts and refreshes its
    /// bounds in its own pass (setting the pose instead costs microseconds per body and drops the contacts).
    /// Large jumps are left to <see cref="PushPose"/>; returns whether the body was driven.
    /// </summary>
    private static bool DriveKinematic(PhysicsBody body, float dt)
    {
        var transform = body.Transform;
        var rotation = transform.Rotation;
        var target = transform.Position + Vector3.Transform(body.CenterOffset, rotation);
        var jbody = body.Body;
        var move = target - jbody.Position.ToNumerics();
        if (move.LengthSquared() > KinematicJumpDistance * KinematicJumpDistance) return false;

        // The turn from the library's orientation to the target, taken the short way round.
        var turn = Quaternion.Normalize(rotation) * Quaternion.Conjugate(jbody.Orientation.ToNumerics());
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var sine = new Vector3(turn.X, turn.Y, turn.Z);
        var sineLength = sine.Length();
        var angle = 2f * MathF.Atan2(sineLength, turn.W);
        if (angle > KinematicJumpAngle) return false;
        var spin = sineLength > 1e-9f ? sine * (angle / (sineLength * dt)) : Vector3.Zero;

        jbody.Velocity = (move / dt).ToJ();
        jbody.AngularVelocity = spin.ToJ();
        body.KinematicMoving = true;
        if (!jbody.IsActive) jbody.SetActivationState(true);
        body.SeenVersion = transform.Version;
        return true;
    }

    /// <summary>A driven kinematic body whose transform did not change this step stands still.</summary>
    private static void StopKinematic(PhysicsBody body)
    {
        if (!body.KinematicMoving) return;
        body.KinematicMoving = false;
        body.Body.Velocity = default;
        body.Body.AngularVelocity = default;
    }

    private static void PushPose(PhysicsBody body)
    {
        var transform = body.Transform;
        var rotation = transform.Rotation;
        // Each of the library's setters refreshes the body's collision bounds and drops its saved contacts, which
        // costs microseconds per body; a body moved along a straight line keeps its orientation, so only what
        // changed is set, and a turn that comes with a move is written first for the one refresh of the move.
        var position = (transform.Position + Vector3.Transform(body.CenterOffset, rotation)).ToJ();
        var orientation = rotation.ToJ();
        var jbody = body.Body;
        var moved = jbody.Position != position;
        if (jbody.Orientation != orientation)
        {
            if (moved) jbody.Data.Orientation = orientation;
            else jbody.Orientation = orientation;
        }
        if (moved) jbody.Position = position;
        body.SeenVersion = transform.Version;
        if (body.KinematicMoving)
        {
            body.KinematicMoving = false;
            jbody.Velocity = default;
            jbody.AngularVelocity = default;
        }
    }

    /// <summary>Colliders on child objects: moved inside the body (rebuild) or moved to another body (rehome).</summary>
    /// <param name="bodyChanges">How many times the body's own transform changed since the last step.</param>
    private void CheckChildColliders(PhysicsBody body, int bodyChanges)
    {
        var colliders = body.Colliders;
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (i >= colliders.Count) continue;
            var c = colliders[i];
            if (ReferenceEquals(c.Owner, body.Owner)) continue;
            var ct = c.Transform;
            if (ct.Version == c.SeenVersion) continue;
            // Every change of the body's transform counts once on each object below it: as many changes here as on
            // the body mean that only the body moved (a traffic car carrying its sensor), nothing inside it.
            var onlyBodyMoved = ct.Version - c.SeenVersion == bodyChanges;
            c.SeenVersion = ct.Version;
            if (onlyBodyMoved) continue;

            var target = FindBodyFor(c.Owner);
            if (target != body)
            {
                Rehome(c, target ?? GetOrCreateStatic(c.Owner));
                continue;
            }
            PoseInBody(c, body, out var offset, out var rotation);
            if (Vector3.DistanceSquared(offset, c.BuiltOffset) > MovedDistanceSquared
                || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < MovedRotationDot
                || ct.LossyScale != c.BuiltScale)
            {
                MarkDirty(body, shapes: true);
            }
        }
        if (body.ShapesDirty) FlushChanges();
    }

    private void ApplyForces(PhysicsBody body, float dt)
    {
        var component = body.Component!;
        var jbody = body.Body;

        if (body.DampingStep != dt || body.DampingDrag != component.Drag || body.DampingAngularDrag != component.AngularDrag)
        {
            body.DampingStep = dt;
            body.DampingDrag = component.Drag;
            body.DampingAngularDrag = component.AngularDrag;
            // The library damps once per step by a factor; this matches a per-second exponential decay.
            jbody.Damping = (1f - MathF.Exp(-component.Drag * dt), 1f - MathF.Exp(-component.AngularDrag * dt));
        }

        var acceleration = component.AccumulatedAcceleration;
        var torque = component.AccumulatedTorque;
        var angularAcceleration = component.AccumulatedAngularAcceleration;
        if (acceleration == Vector3.Zero && torque == Vector3.Zero && angularAcceleration == Vector3.Zero) return;
        component.ClearAccumulated();

        // Spread over the sub-steps like gravity (the library's own force slot would only act a step later).
        body.ForceAcceleration = acceleration;
        body.ForceAngularAcceleration = torque == Vector3.Zero ? angularAcceleration : angularAcceleration + body.ApplyInverseInertia(torque);
        _forced.Add(body);
        if (!jbody.IsActive) jbody.SetActivationState(true);
    }

    /// <summary>Runs inside the library's step, before each sub-step: the gathered forces as velocity change.</summary>
    private void OnSubstep(TimeStep step)
    {
        var dt = step.SubstepDt;
        for (var i = 0; i < _forced.Count; i++)
        {
            var body = _forced[i];
            var jbody = body.Body;
            jbody.Velocity = (jbody.Velocity.ToNumerics() + body.ForceAcceleration * dt).ToJ();
            jbody.AngularVelocity = (jbody.AngularVelocity.ToNumerics() + body.ForceAngularAcceleration * dt).ToJ();
        }
    }

    /// <summary>Dynamic bodies that moved write their world pose to the transform (the mass centre offset taken out).</summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic) continue;
            var jbody = body.Body;
            if (!jbody.IsActive && !body.WasActive) continue;
            var rotation = Quaternion.Normalize(jbody.Orientation.ToNumerics());
            var position = jbody.Position.ToNumerics() - Vector3.Transform(body.CenterOffset, rotation);
            var transform = body.Transform;
            transform.SetPositionAndRotation(position, rotation);
            body.SeenVersion = transform.Version;
            body.StepPosition = position;
            body.StepRotation = rotation;
            body.StepPoseVersion = transform.Version;
            body.HasStepPose = true;

            var colliders = body.Colliders;
            for (var c = 0; c < colliders.Count; c++) colliders[c].SeenVersion = colliders[c].Transform.Version;
        }
    }
}
