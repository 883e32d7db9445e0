/*
 * Keeps the physics library's bodies and shapes matched to the scene's colliders and rigid bodies.
 * Registering, changing or moving a component puts its body in _dirty; FlushChanges then has
 * Rebuild make the missing shapes, the mass and the pose, so several changes to one body cost one
 * rebuild. Shapes are removed at once, not at the flush. An attached collider belongs to the
 * nearest registered rigid body on its object or above, else to a static body made for its object.
 * Each added shape is entered in _shapeOwners, through which a hit shape is traced back to its
 * collider.
 */
using System.Numerics;
using Cobble.Logging;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cobble.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider collider)
    {
        if (_disposed || collider.Body != null) return;
        _homeless.Remove(collider);
        // Zero means no id yet, so a collider that is registered again keeps the id it had.
        if (collider.PhysicsId == 0) collider.PhysicsId = ++_nextColliderId;
        collider.Shapes ??= [];
        Attach(collider, FindBodyFor(collider.Owner) ?? GetOrCreateStatic(collider.Owner));
    }

    /// <summary>
    /// A collider has a body, waits in _homeless without one, or has neither; the waiting case is
    /// tested first because its Body is null and the check below would return before its pairs are
    /// forgotten.
    /// </summary>
    internal void Unregister(Collider collider)
    {
        if (_disposed)
        {
            collider.Body = null;
            collider.Shapes?.Clear();
            return;
        }
        if (_homeless.Remove(collider))
        {
            ForgetPairs(collider);
            return;
        }
        var body = collider.Body;
        if (body == null) return;
        Detach(collider);
        ForgetPairs(collider);
        // A static body exists only for its colliders and goes with the last one; a moving body
        // stays, even empty, until its component is unregistered.
        if (body.IsStatic && body.Colliders.Count == 0) RemoveStatic(body);
    }

    internal void Register(RigidBody component)
    {
        if (_disposed || component.Body != null) return;
        var jbody = _world.CreateRigidBody();
        var body = new PhysicsBody(jbody, component.Owner, component) { Depth = DepthOf(component.Owner) };
        jbody.MotionType = component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jbody.AffectedByGravity = component.UseGravity;
        jbody.EnableCcd = component.ContinuousCollision;
        jbody.BeginCollide += _onBeginCollide;
        // Must be set before the collider search below, since FindBodyFor only sees rigid bodies
        // whose Body is set.
        component.Body = body;

        // Parents before children, so that a child body's write-back lands after its parent's.
        var at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > body.Depth) at--;
        // Goes after bodies of equal depth: with depths 0, 1, 1, 2 a new body of depth 1 lands at
        // index 3.
        _bodies.Insert(at, body);

        // Colliders already in the world below this object now belong to it.
        _colliderScratch.Clear();
        component.Owner.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            // Colliders without a body are left to their own registration or to FlushChanges, and
            // those under a nearer rigid body stay there because FindBodyFor returns that one.
            if (c.Body != null && c.Body != body && FindBodyFor(c.Owner) == body) Rehome(c, body);
        }
        _colliderScratch.Clear();

        // Needed even without colliders: the new library body gets its pose and mass only in
        // Rebuild.
        MarkDirty(body, shapes: true);
        component.TakePendingVelocity(out var velocity, out var angular);
        if (!component.IsKinematic)
        {
            jbody.Velocity = velocity.ToJ();
            jbody.AngularVelocity = angular.ToJ();
        }
    }

    internal void Unregister(RigidBody component)
    {
        var body = component.Body;
        if (body == null) return;
        if (_disposed)
        {
            component.Body = null;
            return;
        }
        // Read before the library body is removed, so that the component can carry the motion over
        // to a later registration.
        component.KeepVelocity(body.Body.Velocity.ToNumerics(), body.Body.AngularVelocity.ToNumerics());
        component.ClearAccumulated();
        // Cleared before the loop below, so that FindBodyFor passes over this component and finds
        // the next body above, or none.
        component.Body = null;
        // The body may still be in _dirty; this flag makes FlushChanges skip it.
        body.Removed = true;

        // When the whole object is going (destroyed or switched off) its colliders follow in a moment;
        // they wait without a body instead of being moved to another one first.
        var leaving = component.Owner.IsDestroyed || !component.Owner.ActiveInHierarchy;
        _colliderScratch.Clear();
        // A copy, because the loop takes colliders out of body.Colliders while it runs.
        _colliderScratch.AddRange(body.Colliders);
        foreach (var c in _colliderScratch)
        {
            // Comes before c.Body is cleared, as RemoveShapes reaches the library body through it.
            RemoveShapes(c);
            body.Colliders.Remove(c);
            c.Body = null;
            if (leaving) _homeless.Add(c);
            else Attach(c, FindBodyFor(c.Owner) ?? GetOrCreateStatic(c.Owner));
        }
        _colliderScratch.Clear();

        body.Body.BeginCollide -= _onBeginCollide;
        _bodies.Remove(body);
        _world.Remove(body.Body);
    }

    /// <summary>A collider's size, trigger flag or material changed.</summary>
    internal void ColliderChanged(Collider collider)
    {
        var body = collider.Body;
        if (body == null) return;
        // Also clears Built, so a static body rebuilds this collider alone while its other shapes
        // stay.
        RemoveShapes(collider);
        MarkDirty(body, shapes: true);
    }

    internal void ShapesChanged(PhysicsBody body) => MarkDirty(body, shapes: true);

    /// <summary>
    /// Leaves shapes and mass centre as they are; Rebuild then runs UpdateMass and writes the pose
    /// again.
    /// </summary>
    internal void MassChanged(PhysicsBody body) => MarkDirty(body, shapes: false);

    internal void KinematicChanged(PhysicsBody body)
    {
        var jbody = body.Body;
        var kinematic = body.Component!.IsKinematic;
        jbody.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Speed is dropped in both directions of the switch, so a body turned dynamic starts from
        // rest instead of keeping the velocity it was driven with.
        jbody.Velocity = JVector.Zero;
        jbody.AngularVelocity = JVector.Zero;
        body.Component.ClearAccumulated();
        if (!kinematic) MarkDirty(body, shapes: false);
        jbody.SetActivationState(true);
    }

    /// <summary>Applies collider and body changes made since the last step (so queries see them too).</summary>
    internal void FlushChanges()
    {
        // Runs before the dirty list is worked through, because Attach marks bodies dirty and
        // their shapes are then built in this same call.
        if (_homeless.Count > 0)
        {
            // Still enabled after all (only their body went): give them a new home.
            for (var i = _homeless.Count - 1; i >= 0; i--)
            {
                var c = _homeless[i];
                // Going backwards, removal shifts only entries already visited. A collider that is
                // no longer enabled just leaves the list and stays without a body.
                _homeless.RemoveAt(i);
                if (c.IsActiveAndEnabled) Attach(c, FindBodyFor(c.Owner) ?? GetOrCreateStatic(c.Owner));
            }
        }
        if (_dirty.Count == 0) return;
        for (var i = 0; i < _dirty.Count; i++)
        {
            var body = _dirty[i];
            // Cleared before Rebuild, so that a change marked during the rebuild queues the body
            // again; the loop reads Count on each pass and reaches it.
            body.InDirtyList = false;
            if (!body.Removed) Rebuild(body);
        }
        _dirty.Clear();
    }

    /// <summary>
    /// Only links the two; the shapes appear at the next flush.
    /// </summary>
    private void Attach(Collider collider, PhysicsBody body)
    {
        collider.Body = body;
        collider.Built = false;
        collider.SeenVersion = collider.Transform.Version;
        body.Colliders.Add(collider);
        MarkDirty(body, shapes: true);
    }

    /// <summary>Takes a collider off its body now; a moving body recomputes its mass centre before the next step.</summary>
    private void Detach(Collider collider)
    {
        var body = collider.Body!;
        RemoveShapes(collider);
        body.Colliders.Remove(collider);
        collider.Body = null;
        // A static body's centre offset is always zero, so its remaining shapes keep their places
        // when one leaves.
        if (!body.IsStatic) MarkDirty(body, shapes: true);
    }

    private void Rehome(Collider collider, PhysicsBody target)
    {
        // Kept here because Detach clears collider.Body.
        var old = collider.Body!;
        Detach(collider);
        if (old.IsStatic && old.Colliders.Count == 0) RemoveStatic(old);
        Attach(collider, target);
    }

    /// <summary>The nearest enabled body on the object or above it; null means static geometry.</summary>
    private static PhysicsBody? FindBodyFor(SceneObject owner)
    {
        for (var o = owner; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A rigid body that is not registered has a null Body and is passed over, so the
                // walk goes on to the parent.
                if (components[i] is RigidBody { Body: { } body }) return body;
            }
        }
        return null;
    }

    private PhysicsBody GetOrCreateStatic(SceneObject owner)
    {
        if (_staticByObject.TryGetValue(owner, out var body)) return body;
        var jbody = _world.CreateRigidBody();
        jbody.MotionType = MotionType.Static;
        // StaticIndex is the slot the next line fills; RemoveStatic relies on it to find the body
        // without a search.
        body = new PhysicsBody(jbody, owner, null) { StaticIndex = _statics.Count };
        _statics.Add(body);
        _staticByObject.Add(owner, body);
        return body;
    }

    private void RemoveStatic(PhysicsBody body)
    {
        body.Removed = true;
        _staticByObject.Remove(body.Owner);
        // Swap removal: with bodies in slots 0, 1, 2, removing slot 0 moves the body from 2 to 0,
        // updates its StaticIndex and drops slot 2. Order is not kept, so loops that may remove
        // statics must allow for it.
        var last = _statics[^1];
        _statics[body.StaticIndex] = last;
        last.StaticIndex = body.StaticIndex;
        _statics.RemoveAt(_statics.Count - 1);
        _world.Remove(body.Body);
    }

    private void MarkDirty(PhysicsBody body, bool shapes)
    {
        // For a moving body the shapes flag covers mass too, since Rebuild sets MassDirty after
        // building shapes.
        if (shapes) body.ShapesDirty = true;
        else body.MassDirty = true;
        if (body.InDirtyList) return;
        body.InDirtyList = true;
        _dirty.Add(body);
    }

    /// <summary>
    /// Needs collider.Body while there are shapes to remove, so callers clear Body afterwards.
    /// </summary>
    private void RemoveShapes(Collider collider)
    {
        collider.Built = false;
        var shapes = collider.Shapes;
        if (shapes == null || shapes.Count == 0) return;
        var jbody = collider.Body!.Body;
        foreach (var shape in shapes)
        {
            // Preserve keeps the library from recomputing mass at each removal; UpdateMass sets it
            // once at the end.
            jbody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(shape.ShapeId);
            _shapesSinceSearch.Remove(shape.ShapeId);
            if (_triggerShapes.Remove(shape.ShapeId)) _triggerShapeList.Remove(shape);
        }
        shapes.Clear();
    }

    /// <summary>
    /// Builds missing shapes (all of them for a moving body, whose mass centre depends on every collider),
    /// then the mass properties and the pose.
    /// </summary>
    private void Rebuild(PhysicsBody body)
    {
        var transform = body.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;
        var jbody = body.Body;

        if (body.ShapesDirty)
        {
            body.ShapesDirty = false;
            // A static body at an unchanged scale only builds colliders whose Built is false; a
            // new scale makes all its shapes outdated.
            var full = !body.IsStatic || scale != body.BuiltScale;
            if (full)
            {
                foreach (var c in body.Colliders) RemoveShapes(c);
            }

            var inverse = Quaternion.Conjugate(rotation);
            var massSum = 0f;
            var weighted = Vector3.Zero;
            _shapeScratch.Clear();
            // First of two passes: shapes are placed relative to the mass centre, which is known
            // only after every collider has been weighed.
            foreach (var c in body.Colliders)
            {
                if (c.Built) continue;
                var ct = c.Transform;
                PoseInBody(c, body, out c.BuiltOffset, out c.BuiltRotation);
                c.BuiltScale = ct.LossyScale;
                c.SeenVersion = ct.Version;
                RigidBodyShape? raw = null;
                if (!c.IsMesh)
                {
                    try
                    {
                        raw = c.CreateShape(c.BuiltScale);
                    }
                    catch (Exception ex)
                    {
                        Log.Error(LogChannel.Engine, $"collider {c.GetType().Name} on '{c.Owner.Name}' has no valid shape", ex);
                    }
                    if (raw != null && !c.IsTrigger && !body.IsStatic)
                    {
                        raw.CalculateMassInertia(out _, out var rawCenter, out var mass);
                        massSum += mass;
                        // Sums centres weighted by shape mass: mass 1 at x = 0 and mass 3 at x = 4
                        // give 12 / 4 = 3.
                        weighted += mass * (c.BuiltOffset + Vector3.Transform(rawCenter.ToNumerics(), c.BuiltRotation * c.ShapeRotation));
                    }
                }
                // Added even when null (a mesh or a failed shape), so that the second pass can
                // match entries by position.
                _shapeScratch.Add(raw);
            }

            // Static bodies turn about their own origin; otherwise a custom centre wins over the
            // computed one, and a body without solid non-mesh shapes falls back to its origin.
            var center = body.IsStatic
                ? Vector3.Zero
                : body.Component!.CustomCenterOffset(scale) ?? (massSum > 0f ? weighted / massSum : Vector3.Zero);
            body.CenterOffset = center;
            body.BuiltScale = scale;

            var index = 0;
            foreach (var c in body.Colliders)
            {
                if (c.Built) continue;
                var raw = _shapeScratch[index++];
                // Set even if no shape could be made, so a failed collider is not tried again
                // until something clears Built.
                c.Built = true;
                if (c.IsMesh)
                {
                    // Takes mesh points from the collider's space to the world, moves the mass
                    // centre to the origin, then undoes the body's rotation, so world scale ends
                    // up in the points themselves.
                    var toBody = c.Transform.WorldMatrix
                        * Matrix4x4.CreateTranslation(-(position + Vector3.Transform(center, rotation)))
                        * Matrix4x4.CreateFromQuaternion(inverse);
                    var meshShapes = new List<RigidBodyShape>();
                    c.CreateMeshShapes(toBody, meshShapes);
                    foreach (var s in meshShapes) AddShape(c, s);
                }
                else if (raw != null)
                {
                    AddShape(c, Place(raw, c.BuiltOffset - center, c.BuiltRotation * c.ShapeRotation));
                }
            }
            _shapeScratch.Clear();
            UpdateMaterial(body);
            body.MassDirty = !body.IsStatic;
        }

        if (body.MassDirty)
        {
            body.MassDirty = false;
            UpdateMass(body);
        }

        // The library places a body by its mass centre, the transform by the object's origin:
        // origin (5, 0, 0) with offset (0, 1, 0) and no turn gives (5, 1, 0). WriteBack subtracts
        // the same offset.
        jbody.Position = (position + Vector3.Transform(body.CenterOffset, rotation)).ToJ();
        jbody.Orientation = rotation.ToJ();
        // Marks this pose as read, so the next SyncBeforeStep does not take it for a new move.
        body.SeenVersion = transform.Version;
    }

    /// <summary>
    /// Where a collider's centre sits in its body's frame (body axes, world units), composed from local
    /// transforms so that the result does not depend on how far from the origin the body is.
    /// </summary>
    private static void PoseInBody(Collider collider, PhysicsBody body, out Vector3 offset, out Quaternion rotation)
    {
        var bodyTransform = body.Transform;
        var point = collider.LocalCenter;
        var turn = Quaternion.Identity;
        var t = collider.Transform;
        // Climbs from the collider to just below the body, applying scale, turn and shift at each
        // level: centre 1, child scale 2 and child position 3 give 5, which a body scale of 2
        // turns into 10 at the end.
        for (; t != null && t != bodyTransform; t = t.Parent)
        {
            point = Vector3.Transform(point * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            turn = t.LocalRotation * turn;
        }
        if (t == null)
        {
            // Not below the body (moved away, not noticed yet): fall back to world poses.
            var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
            offset = Vector3.Transform(collider.Transform.TransformPoint(collider.LocalCenter) - bodyTransform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * collider.Transform.Rotation);
            return;
        }
        offset = point * bodyTransform.LossyScale;
        rotation = Quaternion.Normalize(turn);
    }

    /// <summary>Offsets and turns a shape inside its body; untouched shapes stay unwrapped (cheaper tests).</summary>
    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // W near -1 is the same unturned pose as W near 1, hence the inner Abs.
        var turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-7f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        var matrix = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation).ToJ());
        var translation = offset.ToJ();
        return new TransformedShape(shape, translation, matrix);
    }

    /// <summary>
    /// Every record made here is undone in RemoveShapes; a new table keyed by shape must be handled
    /// in both.
    /// </summary>
    private void AddShape(Collider collider, RigidBodyShape shape)
    {
        collider.Body!.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shapes!.Add(shape);
        _shapeOwners[shape.ShapeId] = collider;
        _shapesSinceSearch.Add(shape.ShapeId);
        if (collider.IsTrigger && _triggerShapes.Add(shape.ShapeId)) _triggerShapeList.Add(shape);
    }

    /// <summary>Body-level material for the first step of a contact; later steps use the colliders' own values.</summary>
    private static void UpdateMaterial(PhysicsBody body)
    {
        var friction = 0f;
        var restitution = 0f;
        foreach (var c in body.Colliders)
        {
            // Triggers do not count, and the largest value among the solid colliders wins; with
            // none, both stay zero.
            if (c.IsTrigger) continue;
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
        }
        body.Body.Friction = friction;
        body.Body.Restitution = restitution;
    }

    /// <summary>Inertia from the solid shapes about the mass centre, scaled to the body's mass and inertia scale.</summary>
    private static void UpdateMass(PhysicsBody body)
    {
        // Only for bodies with a component; Rebuild keeps static ones away by clearing MassDirty.
        var component = body.Component!;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in body.Colliders)
        {
            // Meshes add no inertia, so a body made only of meshes or triggers takes the fallback
            // below.
            if (c.IsTrigger || c.IsMesh || c.Shapes == null) continue;
            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                volume += shapeMass;
            }
        }
        var mass = component.Mass;
        // Shape masses serve only as proportions: mass 1000 over a sum of 4 multiplies the inertia
        // by 250. Without solid shapes the body gets mass / 6 on each axis, the inertia of a solid
        // cube with sides of 1.
        inertia = volume > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);

        var s = component.InertiaScale;
        inertia.M11 *= s.X;
        inertia.M22 *= s.Y;
        inertia.M33 *= s.Z;
        // Off-diagonal terms take the geometric mean of their two axes, which keeps the matrix
        // consistent: a scale of (4, 1, 1) multiplies M11 by 4, M12 and M13 by 2, and leaves M23
        // alone.
        inertia.M12 *= MathF.Sqrt(s.X * s.Y);
        inertia.M13 *= MathF.Sqrt(s.X * s.Z);
        inertia.M23 *= MathF.Sqrt(s.Y * s.Z);

        body.Body.SetMassInertia(inertia, mass, false);
        // The 3x3 inertia is padded with a 1 in the corner so that the 4x4 inverse holds the 3x3
        // inverse; a matrix that cannot be inverted gives identity.
        var m = new Matrix4x4(
            inertia.M11, inertia.M12, inertia.M13, 0,
            inertia.M12, inertia.M22, inertia.M23, 0,
            inertia.M13, inertia.M23, inertia.M33, 0,
            0, 0, 0, 1);
        body.InverseInertiaLocal = Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    /// <summary>
    /// A root object has depth 0, and a child is always deeper than its parent, which is what the
    /// order of _bodies rests on.
    /// </summary>
    private static int DepthOf(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}
