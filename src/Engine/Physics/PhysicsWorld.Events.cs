using Cobble.Logging;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cobble.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> _events = [];

    // Collider pairs in solid contact after the last step and after this one.
    private HashSet<ulong> _contacts = [];
    private HashSet<ulong> _contactsBefore = [];

    // Overlapping trigger pairs: list for a stable call order, set for lookups.
    private List<TriggerPair> _overlaps = [];
    private List<TriggerPair> _overlapsBefore = [];
    private HashSet<ulong> _overlapKeys = [];
    private HashSet<ulong> _overlapKeysBefore = [];

    private readonly List<IDynamicTreeProxy> _candidates = [];

    /// <summary>Shapes built since the last overlap search (they had no overlaps then).</summary>
    private readonly HashSet<ulong> _shapesSinceSearch = [];
    private bool _catchingUp;
    private readonly List<ulong> _keyScratch = [];
    private readonly List<Collision> _collisionPool = [];
    private int _collisionsRented;

    /// <summary>New solid contacts of this step: collider pairs with a touching contact that had none after the last step.</summary>
    private void FindNewContacts()
    {
        (_contacts, _contactsBefore) = (_contactsBefore, _contacts);
        _contacts.Clear();
        foreach (ref var contact in _world.RawData.Contacts)
        {
            var used = contact.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (!_shapeOwners.TryGetValue(contact.Key.Key1, out var a) || !_shapeOwners.TryGetValue(contact.Key.Key2, out var b)) continue;
            var key = PairKey.Of(a, b);
            if (!_contacts.Add(key) || _contactsBefore.Contains(key)) continue;

            // Points are stored relative to the library's first body and the normal points away from it.
            if (!contact.Body1.Equals(a.Body!.Body.Handle)) (a, b) = (b, a);
            ref var point = ref FirstUsed(ref contact, used);
            var bodyA = a.Body!;
            var bodyB = b.Body!;
            var world = bodyA.Body.Position.ToNumerics() + point.RelativePosition1.ToNumerics();
            var normal = point.Normal.ToNumerics();
            var relative = bodyA.StepPointVelocity(world) - bodyB.StepPointVelocity(world);
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEntered, a, bodyA.Component?.Owner, b, bodyB.Component?.Owner, world, normal, relative));
        }
    }

    private static ref ContactData.Contact FirstUsed(ref ContactData data, uint used)
    {
        if ((used & ContactData.MaskContact0) != 0) return ref data.Contact0;
        if ((used & ContactData.MaskContact1) != 0) return ref data.Contact1;
        if ((used & ContactData.MaskContact2) != 0) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>
    /// Overlaps involving a trigger, tested from the moving side: every shape of a dynamic or kinematic
    /// body looks up what its bounds touch, so static pairs never count and sleeping bodies keep their state.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        (_overlaps, _overlapsBefore) = (_overlapsBefore, _overlaps);
        (_overlapKeys, _overlapKeysBefore) = (_overlapKeysBefore, _overlapKeys);
        _overlaps.Clear();
        _overlapKeys.Clear();
        _shapesSinceSearch.Clear();

        if (_triggerShapes.Count > 0)
        {
            var tree = _world.DynamicTree;
            for (var i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                var colliders = body.Colliders;
                for (var c = 0; c < colliders.Count; c++)
                {
                    var collider = colliders[c];
                    var shapes = collider.Shapes!;
                    for (var s = 0; s < shapes.Count; s++)
                    {
                        // A solid shape can only overlap a trigger: the few trigger shapes are tested directly
                        // instead of searching the tree of every shape (a level's meshes add thousands).
                        if (collider.IsTrigger) FindOverlapsOf(tree, body, collider, shapes[s]);
                        else FindTriggersTouching(body, collider, shapes[s]);
                    }
                }
            }
        }

        for (var i = 0; i < _overlaps.Count; i++)
        {
            var pair = _overlaps[i];
            var kind = _overlapKeysBefore.Contains(pair.Key) ? PhysicsEventKind.TriggerStaying : PhysicsEventKind.TriggerEntered;
            _events.Add(new PhysicsEvent(kind, pair.A, pair.BodyObjectA, pair.B, pair.BodyObjectB));
        }
        for (var i = 0; i < _overlapsBefore.Count; i++)
        {
            var pair = _overlapsBefore[i];
            if (!_overlapKeys.Contains(pair.Key))
                _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerLeft, pair.A, pair.BodyObjectA, pair.B, pair.BodyObjectB));
        }
    }

    /// <summary>
    /// An object got its first trigger or collision hook. Its colliders' pairs were not watched while nobody
    /// listened; those overlapping at the last step are taken up now, so that the next step calls them staying
    /// (as for a pair that was watched all along) and a leave follows when they part.
    /// </summary>
    internal void FirstHandlerAdded(SceneObject owner)
    {
        if (_disposed || _triggerShapes.Count == 0) return;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider { Body: { } body } collider:
                    CatchUpOverlaps(body, collider);
                    break;
                case RigidBody { Body: { } body }:
                    for (var c = 0; c < body.Colliders.Count; c++)
                        if (!ReferenceEquals(body.Colliders[c].Owner, owner)) CatchUpOverlaps(body, body.Colliders[c]);
                    break;
            }
        }
    }

    private void CatchUpOverlaps(PhysicsBody body, Collider collider)
    {
        var shapes = collider.Shapes;
        if (shapes == null) return;
        var tree = _world.DynamicTree;
        _catchingUp = true;
        for (var s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            if (!body.IsStatic)
            {
                if (collider.IsTrigger) FindOverlapsOf(tree, body, collider, shape);
                else FindTriggersTouching(body, collider, shape);
                continue;
            }
            // A static collider's pairs are found from the moving side.
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var bounds = shape.WorldBoundingBox;
            tree.Query(ref sink, bounds);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is RigidBodyShape other && _shapeOwners.TryGetValue(other.ShapeId, out var otherCollider)
                    && otherCollider.Body is { IsStatic: false } otherBody)
                    TryOverlap(otherBody, otherCollider, other, shape);
            }
            _candidates.Clear();
        }
        _catchingUp = false;
    }

    private void FindOverlapsOf(DynamicTree tree, PhysicsBody body, Collider collider, RigidBodyShape shape)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var bounds = shape.WorldBoundingBox;
        tree.Query(ref sink, bounds);
        for (var k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is RigidBodyShape other) TryOverlap(body, collider, shape, other);
        }
        _candidates.Clear();
    }

    private void FindTriggersTouching(PhysicsBody body, Collider collider, RigidBodyShape shape)
    {
        var bounds = shape.WorldBoundingBox;
        for (var k = 0; k < _triggerShapeList.Count; k++)
        {
            var other = _triggerShapeList[k];
            var otherBounds = other.WorldBoundingBox;
            if (!JBoundingBox.Disjoint(bounds, otherBounds)) TryOverlap(body, collider, shape, other);
        }
    }

    private void TryOverlap(PhysicsBody body, Collider collider, RigidBodyShape shape, RigidBodyShape other)
    {
        if (ReferenceEquals(other, shape)) return;
        if (!_shapeOwners.TryGetValue(other.ShapeId, out var otherCollider)) return;
        var otherBody = otherCollider.Body!;
        if (otherBody == body || (!collider.IsTrigger && !otherCollider.IsTrigger)) return;
        // Two moving bodies find each other twice; the lower shape id handles the pair (a catch-up sees it once).
        if (!otherBody.IsStatic && other.ShapeId < shape.ShapeId && !_catchingUp) return;
        if (_catchingUp && (_shapesSinceSearch.Contains(shape.ShapeId) || _shapesSinceSearch.Contains(other.ShapeId))) return;
        // A pair whose four objects have no physics hook would only make calls that reach nobody (a car's sensor
        // over the kerbs and the houses): it is not tested until one of them gets a hook (see FirstHandlerAdded).
        if (!HasHandler(collider, body) && !HasHandler(otherCollider, otherBody)) return;
        var key = PairKey.Of(collider, otherCollider);
        if (_overlapKeys.Contains(key)) return;

        var a = body.Body;
        var b = otherBody.Body;
        var orientationA = a.Orientation;
        var orientationB = b.Orientation;
        var positionA = a.Position;
        var positionB = b.Position;
        if (!NarrowPhase.Overlap(shape, other, orientationA, orientationB, positionA, positionB)) return;

        _overlapKeys.Add(key);
        _overlaps.Add(new TriggerPair(collider, body.Component?.Owner, otherCollider, otherBody.Component?.Owner));
    }

    /// <summary>Whether a component on the collider's object or on its body's object has a trigger or collision hook.</summary>
    private static bool HasHandler(Collider collider, PhysicsBody body) =>
        collider.Owner.PhysicsHandlerCount > 0 || body.Component is { Owner.PhysicsHandlerCount: > 0 };

    /// <summary>A collider left the world: its overlaps end now (leave calls go out with the next delivery) and its contacts are forgotten.</summary>
    private void ForgetPairs(Collider collider)
    {
        // The latest step's overlaps: the next step compares against these.
        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            var pair = _overlaps[i];
            if (pair.A != collider && pair.B != collider) continue;
            _overlaps.RemoveAt(i);
            _overlapKeys.Remove(pair.Key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerLeft, pair.A, pair.BodyObjectA, pair.B, pair.BodyObjectB));
        }

        _keyScratch.Clear();
        foreach (var key in _contacts)
        {
            if (PairKey.Involves(key, collider.PhysicsId)) _keyScratch.Add(key);
        }
        foreach (var key in _keyScratch) _contacts.Remove(key);
        _keyScratch.Clear();
    }

    /// <summary>Per-collider material for a contact pair, set as the library creates it (inside its step).</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        data.Friction = MathF.Max(a.Friction, b.Friction);
        data.Restitution = MathF.Max(a.Restitution, b.Restitution);
    }

    /// <summary>
    /// Calls the components of both sides, after the step. A side is the collider's object and, when it is
    /// a different object, its body's object. Calls made while a collider is switched off are dropped,
    /// except the leave calls that switching off queues (they go out in this same pass).
    /// </summary>
    private void DeliverEvents()
    {
        _collisionsRented = 0;
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind != PhysicsEventKind.TriggerLeft && (!e.A.IsRegistered || !e.B.IsRegistered)) continue;
            Collision? forA = null, forB = null;
            if (e.Kind == PhysicsEventKind.CollisionEntered)
            {
                forA = RentCollision();
                forA.Set(e.B, e.Point, -e.NormalAToB, e.VelocityAMinusB);
                forB = RentCollision();
                forB.Set(e.A, e.Point, e.NormalAToB, -e.VelocityAMinusB);
            }
            DeliverToSide(e.A, e.BodyObjectA, e.Kind, e.B, forA);
            DeliverToSide(e.B, e.BodyObjectB, e.Kind, e.A, forB);
        }
        _events.Clear();
    }

    private static void DeliverToSide(Collider self, SceneObject? bodyObject, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        Deliver(self.Owner, kind, other, collision);
        if (bodyObject != null && !ReferenceEquals(bodyObject, self.Owner)) Deliver(bodyObject, kind, other, collision);
    }

    private static void Deliver(SceneObject target, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        // Most objects (a level's static colliders above all) have no component that listens.
        if (target.IsGone || target.PhysicsHandlerCount == 0) return;
        var hook = kind switch
        {
            PhysicsEventKind.TriggerEntered => ComponentHooks.TriggerEntered,
            PhysicsEventKind.TriggerStaying => ComponentHooks.TriggerStaying,
            PhysicsEventKind.TriggerLeft => ComponentHooks.TriggerLeft,
            _ => ComponentHooks.CollisionEntered,
        };
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & hook) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEntered: c.CallTriggerEntered(other); break;
                    case PhysicsEventKind.TriggerStaying: c.CallTriggerStaying(other); break;
                    case PhysicsEventKind.TriggerLeft: c.CallTriggerLeft(other); break;
                    case PhysicsEventKind.CollisionEntered: c.CallCollisionEntered(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"exception in {kind} of component {c.GetType().Name} on object '{target.Name}'", ex);
            }
        }
    }

    private Collision RentCollision()
    {
        if (_collisionsRented == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionsRented++];
    }
}
