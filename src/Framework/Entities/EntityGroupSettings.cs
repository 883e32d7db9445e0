namespace Trellis.Entities;

/// <summary>An entity group as declared in the root scene's entity service.</summary>
public sealed class EntityGroupSettings
{
    public string Name = "";

    /// <summary>Most hidden instances the group keeps for reuse.</summary>
    public int InstanceCapacity = 16;

    /// <summary>Real seconds a hidden instance is kept unused (0 = until pushed out).</summary>
    public float InstanceExpireSeconds = 60f;
}
