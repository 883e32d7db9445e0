namespace Cobble.Physics;

/// <summary>The local axis a <see cref="CapsuleCollider"/> runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
