using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cobble.Physics;

/// <summary>
/// Room made before play for what a new contact needs, so that contacts beginning mid-level (a passenger
/// reaching the bus, a car touching a kerb) allocate nothing: the library keeps its contact pairs in a pool
/// and in per-body sets that otherwise grow on first use. Making room changes no result: only capacities.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Contact pairs pooled when the world is made (a busy level has about a dozen at once).</summary>
    internal const int PooledContactPairs = 256;

    /// <summary>Contacts and touching moving bodies a moving body has room for (a bus with passengers and cars about it).</summary>
    internal const int MovingBodyContacts = 16;
    internal const int MovingBodyConnections = 8;

    /// <summary>Bodies the group a moving body starts in has room for (touching moving bodies form one group).</summary>
    internal const int GroupBodies = 16;

    /// <summary>
    /// Contacts a static object has room for per collider (a kerb or a wall touched by a few bodies at once), up
    /// to a most (a level's city, one object holding every wall and kerb, touched by the bus and its passengers).
    /// </summary>
    internal const int StaticContactsPerCollider = 4;
    internal const int StaticContactsMost = 32;

    // The library's per-body sets are not reachable through its API; these bind to them when compiled.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref readonly HashSet<JBody> BodiesOf(Island island);

    /// <summary>
    /// Fills the library's contact pair pool (and sizes the table that holds the pairs) by making pairs
    /// between two empty bodies under identifiers no shape will have, then removing them again.
    /// </summary>
    private void PoolContactPairs()
    {
        var a = _world.CreateRigidBody();
        var b = _world.CreateRigidBody();
        var (first, _) = World.RequestId(2 * PooledContactPairs);
        var made = new Arbiter[PooledContactPairs];
        for (var i = 0; i < made.Length; i++)
        {
            var id = first + 2 * (ulong)i;
            _world.GetOrCreateArbiter(id, id + 1, a, b, out made[i]);
        }
        foreach (var arbiter in made) _world.Remove(arbiter);
        _world.Remove(a);
        _world.Remove(b);
    }

    /// <summary>New contacts, overlaps and calls the world follows itself at once, with room made up front.</summary>
    internal const int EventRoom = 64;

    /// <summary>Sizes the world's own lists and sets of contacts, overlaps, pending calls and changes.</summary>
    private void MakeEventRoom()
    {
        _events.EnsureCapacity(EventRoom);
        _contacts.EnsureCapacity(EventRoom);
        _contactsBefore.EnsureCapacity(EventRoom);
        _overlaps.EnsureCapacity(EventRoom);
        _overlapsBefore.EnsureCapacity(EventRoom);
        _overlapKeys.EnsureCapacity(EventRoom);
        _overlapKeysBefore.EnsureCapacity(EventRoom);
        _candidates.EnsureCapacity(EventRoom);
        _keyScratch.EnsureCapacity(EventRoom);
        // Bodies pushed by forces this step (walking passengers), and bodies and colliders changed between steps.
        _forced.EnsureCapacity(EventRoom);
        _dirty.EnsureCapacity(EventRoom);
        _homeless.EnsureCapacity(EventRoom);
        // Each new contact hands both sides a collision record.
        _collisionPool.EnsureCapacity(EventRoom);
        while (_collisionPool.Count < EventRoom / 4) _collisionPool.Add(new Collision());
    }

    /// <summary>
    /// The rehearsal's boxes: pairs, each a group of its own (more groups and contacts than a busy level has),
    /// and one tower, a group larger than a bus with its passengers and the cars about it.
    /// </summary>
    private const int RehearsalPairs = 96;
    private const int RehearsalTower = 24;
    private const int RehearsalSteps = 6;

    /// <summary>
    /// Plays a short scene in the new, still empty world and removes it again: pairs of boxes and a tower stand
    /// on a floor, settle and are then thrown up, each box faster than the one below it, so contacts begin and
    /// break in numbers and groups of touching bodies form, merge and split. The library's working lists and
    /// pools (and its per-thread search lists) reach the size play needs now rather than at a level's first stop;
    /// the world is empty again afterwards.
    /// </summary>
    private void Rehearse()
    {
        var bodies = new List<(JBody Body, int Level)>(2 * RehearsalPairs + RehearsalTower);
        var floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 200f));
        floor.MotionType = MotionType.Static;
        void Box(float x, float z, int level)
        {
            var box = _world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            // Slightly sunk into the floor and into the box below, so that all touch from the first step.
            box.Position = new JVector(x, 0.45f + level * 0.95f, z);
            bodies.Add((box, level));
        }
        for (var i = 0; i < RehearsalPairs; i++)
        {
            Box(i % 12 * 3f, i / 12 * 3f, 0);
            Box(i % 12 * 3f, i / 12 * 3f, 1);
        }
        for (var level = 0; level < RehearsalTower; level++) Box(-6f, -6f, level);
        for (var i = 0; i < RehearsalSteps; i++) _world.Step(1f / 50f, false);
        foreach (var (box, level) in bodies) box.Velocity = new JVector(0f, 10f + 2f * level, 0f);
        for (var i = 0; i < RehearsalSteps; i++) _world.Step(1f / 50f, false);
        // Removed one by one, so that the groups also split as they would when bodies leave.
        for (var i = bodies.Count - 1; i >= 0; i--) _world.Remove(bodies[i].Body);
        _world.Remove(floor);
    }

    /// <summary>Moving bodies made so far and not removed for good, switched off ones included.</summary>
    private int _movingBodies;

    /// <summary>
    /// The list of moving bodies and those that drawing between steps fills for every moving body and its
    /// colliders get room for every moving body there is, switched off ones included (a passenger switched on at
    /// a stop then adds nothing).
    /// </summary>
    private void MakePoseRoom()
    {
        _bodies.EnsureCapacity(_movingBodies);
        _posed.EnsureCapacity(_movingBodies);
        _posedLocalPositions.EnsureCapacity(_movingBodies);
        _posedLocalRotations.EnsureCapacity(_movingBodies);
        _bodyInSync.EnsureCapacity(_movingBodies);
        _colliderInSync.EnsureCapacity(CollidersPerMovingBody * _movingBodies + EventRoom);
    }

    /// <summary>Colliders counted per moving body when room is made (passengers have one, a bus a dozen).</summary>
    private const int CollidersPerMovingBody = 4;

    /// <summary>Gives a body's contact and connection sets their room now rather than at its first contacts.</summary>
    private static void MakeContactRoom(JBody body, bool moving, int colliders = 1)
    {
        ContactsOf(body).EnsureCapacity(moving ? MovingBodyContacts : Math.Min(StaticContactsMost, StaticContactsPerCollider * Math.Max(1, colliders)));
        if (!moving) return;
        var connections = ConnectionsOf(body);
        if (connections.Capacity < MovingBodyConnections) connections.Capacity = MovingBodyConnections;
        // Groups are pooled by the library and merge when bodies touch: the one a body starts in gets room too.
        BodiesOf(body.Island).EnsureCapacity(GroupBodies);
    }
}
