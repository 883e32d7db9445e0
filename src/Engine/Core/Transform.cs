using System.Numerics;

namespace Cobble;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived on demand and cached until this transform or an ancestor changes.
/// Conventions: right-handed, +Y up, forward is -Z, right is +X.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];

    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Changes made to this transform itself, less what its parent's count stood at when it came under it.</summary>
    private int _changes;

    /// <summary>
    /// Counts changes of this transform and of its ancestors (each counts once here), so that dependants
    /// (physics bodies, merged meshes) notice moves cheaply. Summed up the chain when read, so that moving an
    /// object with many descendants (a passenger's bones) costs nothing per descendant.
    /// </summary>
    public int Version => _parent == null ? _changes : _changes + _parent.Version;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as yaw (Y), pitch (X), roll (Z) angles in degrees; applied roll, pitch, then yaw.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            Refresh();
            return _worldMatrix.Translation;
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale of the object in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(-Axis.Z, Rotation);
    public Vector3 Back => -Forward;
    public Vector3 Right => Vector3.Transform(Axis.X, Rotation);
    public Vector3 Up => Vector3.Transform(Axis.Y, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _worldMatrix;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Moves this transform under another (or to the top level), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent!.Owner.Name}'");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var version = Version;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        KeepVersion(version);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
        }
        MarkDirty();
        Owner.SyncSceneRoot(parent);
        Owner.OnParentChanged();
    }

    /// <summary>Puts back a local pose read earlier, bit for bit (no normalising), as one change.</summary>
    internal void RestoreLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = localRotation;
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.Self) delta = Vector3.Transform(delta, Rotation);
        Position += delta;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/> given in own or world space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler angles in degrees (yaw Y, pitch X, roll Z order as <see cref="LocalEulerAngles"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping up near <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp ?? Axis.Y);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.Owner.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Owner.Scene?.IndexOfRoot(Owner) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { Owner.Scene?.MoveRoot(Owner, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachFromParentForDestroy()
    {
        var version = Version;
        _parent?._children.Remove(this);
        _parent = null;
        KeepVersion(version);
    }

    /// <summary>After a change of parent: the count goes on from where it was (for this and everything below).</summary>
    private void KeepVersion(int version) => _changes = version - (_parent?.Version ?? 0);

    private void MarkDirty()
    {
        _changes++;
        MarkWorldDirty();
    }

    // A transform's world pose is only refreshed after its parent's, so below a stale transform everything is
    // stale already.
    private void MarkWorldDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix;
        if (_parent == null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _worldMatrix = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
