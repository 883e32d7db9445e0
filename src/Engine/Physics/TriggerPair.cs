namespace Cobble.Physics;

/// <summary>Two colliders overlapping in a step, at least one of them a trigger.</summary>
internal readonly record struct TriggerPair(Collider A, SceneObject? BodyObjectA, Collider B, SceneObject? BodyObjectB)
{
    public ulong Key => PairKey.Of(A, B);
}
