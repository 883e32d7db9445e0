using System.Runtime.CompilerServices;
using Jitter2;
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

    /// <summary>Contacts a static object has room for (a kerb or a wall touched by a few bodies at once).</summary>
    internal const int StaticBodyContacts = 4;

    // The library's per-body sets are not reachable through its API; these bind to them when compiled.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<JBody> ConnectionsOf(JBody body);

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

    /// <summary>Gives a body's contact and connection sets their room now rather than at its first contacts.</summary>
    private static void MakeContactRoom(JBody body, bool moving)
    {
        ContactsOf(body).EnsureCapacity(moving ? MovingBodyContacts : StaticBodyContacts);
        if (!moving) return;
        var connections = ConnectionsOf(body);
        if (connections.Capacity < MovingBodyConnections) connections.Capacity = MovingBodyConnections;
    }
}
