using System.Numerics;

namespace Cobble.Physics;

// Drawing between physics steps. The simulation runs at a fixed step, so above the step rate a body's
// transform stays put for some frames and then jumps: drawn as it is, a moving bus judders. For the draw
// only, each dynamic body's transform is set between its pose before and after the last step (by the frame's
// share of the next step), and put back bit for bit afterwards, so game code and the next step see the
// simulated pose unchanged. Kinematic bodies that their own physics-step code moves (traffic on its route)
// are drawn between the poses of their last two steps the same way. A body that game code moved since the
// step (a teleport, or a kinematic body moved once a frame) is drawn where it is.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _posed = [];
    private readonly List<Vector3> _posedLocalPositions = [];
    private readonly List<Quaternion> _posedLocalRotations = [];

    // Whether each body and each collider of _bodies was in step with its transform before the draw.
    private readonly List<bool> _bodyInSync = [];
    private readonly List<bool> _colliderInSync = [];

    /// <summary>
    /// The pose a body is drawn at this frame: <paramref name="alpha"/> of the way from its pose before the last
    /// step to its pose after it. False (the transform's own pose applies) for static bodies, bodies not stepped
    /// yet, asleep or standing, and bodies moved by game code since the step.
    /// </summary>
    internal static bool TryGetRenderPose(PhysicsBody body, float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (body.IsStatic || !body.HasStepPose || body.Removed || body.Transform.Version != body.StepPoseVersion)
        {
            position = default;
            rotation = default;
            return false;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(body.PreviousPosition, body.StepPosition, alpha);
        rotation = Quaternion.Normalize(Quaternion.Slerp(body.PreviousRotation, body.StepRotation, alpha));
        return true;
    }

    /// <summary>Sets every dynamic body's transform to its pose for drawing; <see cref="EndRenderPoses"/> puts them back.</summary>
    internal void BeginRenderPoses(float alpha)
    {
        _posed.Clear();
        if (_disposed || _bodies.Count == 0) return;
        for (var i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsDynamic) _bodies[i].DrawnVersion = _bodies[i].Transform.Version;
        var any = false;
        for (var i = 0; i < _bodies.Count && !any; i++)
        {
            var body = _bodies[i];
            any = TryGetRenderPose(body, alpha, out var p, out var r)
                && (p != body.StepPosition || r != body.StepRotation);
        }
        if (!any) return;

        _bodyInSync.Clear();
        _colliderInSync.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            _bodyInSync.Add(body.SeenVersion == body.Transform.Version);
            var colliders = body.Colliders;
            for (var c = 0; c < colliders.Count; c++) _colliderInSync.Add(colliders[c].SeenVersion == colliders[c].Transform.Version);
        }

        // Parents come before children, so a child body's world pose is set after its parent moved.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!TryGetRenderPose(body, alpha, out var position, out var rotation)) continue;
            var transform = body.Transform;
            _posed.Add(body);
            _posedLocalPositions.Add(transform.LocalPosition);
            _posedLocalRotations.Add(transform.LocalRotation);
            transform.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>Puts back the simulated poses that <see cref="BeginRenderPoses"/> replaced, as if the draw never moved them.</summary>
    internal void EndRenderPoses()
    {
        if (_posed.Count == 0) return;
        for (var i = _posed.Count - 1; i >= 0; i--)
            _posed[i].Transform.RestoreLocalPose(_posedLocalPositions[i], _posedLocalRotations[i]);
        _posed.Clear();
        _posedLocalPositions.Clear();
        _posedLocalRotations.Clear();

        // The moves above changed transform versions only: whatever was in step with its transform stays so.
        var next = 0;
        for (var i = 0; i < _bodies.Count && i < _bodyInSync.Count; i++)
        {
            var body = _bodies[i];
            var version = body.Transform.Version;
            if (_bodyInSync[i])
            {
                body.SeenVersion = version;
                body.DrawnVersion = version;
                if (body.HasStepPose) body.StepPoseVersion = version;
            }
            var colliders = body.Colliders;
            for (var c = 0; c < colliders.Count && next < _colliderInSync.Count; c++, next++)
                if (_colliderInSync[next]) colliders[c].SeenVersion = colliders[c].Transform.Version;
        }
    }
}
