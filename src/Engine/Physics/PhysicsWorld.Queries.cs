using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

public sealed partial class PhysicsWorld
{
    // Filter state for the query in progress; the filter delegates are made once so that queries allocate nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private PhysicsBody? _queryIgnore;
    private bool _queryTriggers;
    private int _queryLayers;

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>.
    /// </summary>
    /// <param name="direction">Need not be normalised; distances are measured along its unit length.</param>
    /// <param name="ignore">A body whose colliders the ray passes through (e.g. the vehicle casting it).</param>
    /// <param name="hitTriggers">Whether trigger volumes stop the ray.</param>
    /// <param name="layerMask">Object layers that can be hit (bit n = layer n).</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        RigidBody? ignore = null, bool hitTriggers = false, int layerMask = AllLayers)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, ignore, hitTriggers, layerMask, out var unit)) return false;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), MathF.Min(maxDistance, float.MaxValue),
            _rayPre, null, out var proxy, out var normal, out var distance);
        _queryIgnore = null;
        if (!found || proxy is not Shape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        var n = normal.ToNumerics();
        hit = new RaycastHit(origin + unit * distance, n == Vector3.Zero ? -unit : n, distance, collider);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere along a direction and reports the first collider it touches (wheels and cameras
    /// that need some thickness). Same options as <see cref="Raycast"/>; <see cref="RaycastHit.Distance"/>
    /// is how far the sphere's centre travelled, <see cref="RaycastHit.Point"/> the touching point.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        RigidBody? ignore = null, bool hitTriggers = false, int layerMask = AllLayers)
    {
        hit = default;
        if (!(radius > 0f)) return Raycast(origin, direction, maxDistance, out hit, ignore, hitTriggers, layerMask);
        if (!BeginQuery(direction, maxDistance, ignore, hitTriggers, layerMask, out var unit)) return false;
        var position = origin.ToJ();
        var sweep = unit.ToJ();
        var found = _world.DynamicTree.SweepCastSphere(radius, position, sweep, MathF.Min(maxDistance, float.MaxValue),
            _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var distance);
        _queryIgnore = null;
        if (!found || proxy is not Shape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        var n = normal.ToNumerics();
        // The library's sweep normal points from the sphere into the obstacle; ours faces back along the cast.
        if (Vector3.Dot(n, unit) > 0f) n = -n;
        hit = new RaycastHit(pointB.ToNumerics(), n == Vector3.Zero ? -unit : n, distance, collider);
        return true;
    }

    private bool BeginQuery(Vector3 direction, float maxDistance, RigidBody? ignore, bool hitTriggers, int layerMask, out Vector3 unit)
    {
        unit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        unit = direction / length;
        FlushChanges();
        _queryIgnore = ignore?.Body;
        _queryTriggers = hitTriggers;
        _queryLayers = layerMask;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not Shape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        if (_queryIgnore != null && collider.Body == _queryIgnore) return false;
        if (collider.IsTrigger && !_queryTriggers) return false;
        return (_queryLayers & (1 << (collider.Owner.Layer & 31))) != 0;
    }
}
