using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

/// <summary>Keeps trigger shapes out of contact generation: they only report overlaps, which the world finds itself.</summary>
internal sealed class TriggerPairFilter(HashSet<ulong> triggerShapes) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (triggerShapes.Count == 0) return true;
        return !(proxyA is Shape a && triggerShapes.Contains(a.ShapeId)) && !(proxyB is Shape b && triggerShapes.Contains(b.ShapeId));
    }
}
