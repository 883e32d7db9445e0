/*
 * Turns physics callbacks into text labels and stored contact data, so that tests can compare what
 * an object was told, and in which order, after stepping the engine.
 */
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>Records the physics calls an object receives as "kind:otherObject" labels.</summary>
internal sealed class PhysicsProbe : Component
{
    public Recorder Log = new();
    /// <summary>
    /// Grows with the "hit:" labels alone, so its indices count contacts and do not match positions
    /// in Log.Events.
    /// </summary>
    public List<(Collision Copy, string Other)> Collisions = [];

    protected override void OnTriggerEntered(Collider other) => Log.Add($"enter:{other.Name}");
    protected override void OnTriggerStaying(Collider other) => Log.Add($"stay:{other.Name}");
    protected override void OnTriggerLeft(Collider other) => Log.Add($"left:{other.Name}");

    protected override void OnCollisionEntered(Collision collision)
    {
        Log.Add($"hit:{collision.Other.Name}");
        // The world reuses its instances, so keep a copy.
        var copy = new Collision();
        copy.Set(collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity);
        Collisions.Add((copy, collision.Other.Name));
    }

    /// <summary>
    /// Compares whole labels, case included.
    /// </summary>
    public int Count(string label) => Log.Events.Count(e => e == label);
}
