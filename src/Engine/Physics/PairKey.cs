/*
 * Packs two collider ids into one key for set lookups.
 */
namespace Cobble.Physics;

internal static class PairKey
{
    /// <summary>An order-independent key for a pair of colliders.</summary>
    public static ulong Of(Collider a, Collider b) => Of(a.PhysicsId, b.PhysicsId);

    /// <summary>
    /// The smaller id takes the high half, so (7, 3) and (3, 7) match.
    /// </summary>
    public static ulong Of(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public static bool Involves(ulong key, int id) => (int)(key >> 32) == id || (int)(uint)key == id;
}
