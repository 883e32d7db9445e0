using System.Collections;

namespace Cobble;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle hooks you need; the engine calls
/// only the per-frame hooks a type actually overrides.
/// Order: created, enabled, first frame (before the first per-frame call), then every frame:
/// physics steps, per frame, late frame; disabled and destroyed at the end.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    private bool _created;
    private bool _enabledNotified;

    public SceneObject Owner { get; private set; } = null!;
    public Transform Transform => Owner.Transform;
    public Engine Engine => Owner.Engine;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>Disabled components get no per-frame calls; their schedules still run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null) RefreshEnabledState();
        }
    }

    public bool IsActiveAndEnabled => _enabled && Owner != null && Owner.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated => _created;
    internal bool FirstFramePending { get; set; }
    internal bool InEngineLists { get; set; }

    /// <summary>The hooks this component's type overrides (set when it is added to an object).</summary>
    internal ComponentHooks Hooks { get; set; }

    /// <summary>Called once, when the object is first active (after every field of a loaded scene is set).</summary>
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    /// <summary>Called once before the component's first per-frame or physics-step call.</summary>
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Another collider started to overlap a trigger that this object (or its body) is part of.</summary>
    protected virtual void OnTriggerEntered(Physics.Collider other) { }
    /// <summary>Called every physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStaying(Physics.Collider other) { }
    protected virtual void OnTriggerLeft(Physics.Collider other) { }
    /// <summary>A solid contact with another collider began.</summary>
    protected virtual void OnCollisionEntered(Physics.Collision collision) { }

    // The lifecycle calls as delegates made with the type: a lambda is only made where it is first run, which
    // could be in play (the first object destroyed in a process) rather than at load.
    private static readonly Action<Component> s_CallCreated = static c => c.CallCreated();
    private static readonly Action<Component> s_CallEnabled = static c => c.CallEnabled();
    private static readonly Action<Component> s_CallDisabled = static c => c.CallDisabled();
    private static readonly Action<Component> s_CallFirstFrame = static c => c.CallFirstFrame();
    private static readonly Action<Component> s_CallDestroyed = static c => c.CallDestroyed();

    // The engine reaches the protected hooks through these.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTriggerEntered(Physics.Collider other) => OnTriggerEntered(other);
    internal void CallTriggerStaying(Physics.Collider other) => OnTriggerStaying(other);
    internal void CallTriggerLeft(Physics.Collider other) => OnTriggerLeft(other);
    internal void CallCollisionEntered(Physics.Collision collision) => OnCollisionEntered(collision);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void DestroySelf() => Engine.Destroy(this);

    internal void Attach(SceneObject owner) => Owner = owner;

    /// <summary>A field-by-field copy with the engine's bookkeeping reset; the cloner fixes references.</summary>
    internal Component ShallowCopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null!;
        copy._created = false;
        copy._enabledNotified = false;
        copy._firstFrameDone = false;
        copy.FirstFramePending = false;
        copy.InEngineLists = false;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    /// <summary>Brings the created/enabled notifications in line with the object's active state.</summary>
    internal void RefreshEnabledState()
    {
        if (IsDestroyed) return;
        if (Owner.ActiveInHierarchy && !_created)
        {
            _created = true;
            Engine.SafeCall(this, s_CallCreated, "created");
            if (IsDestroyed) return;
        }
        var shouldBeEnabled = _enabled && Owner.ActiveInHierarchy && !Owner.IsDestroyed;
        if (shouldBeEnabled && !_enabledNotified)
        {
            _enabledNotified = true;
            if (!FirstFramePending && !_firstFrameDone) Engine.QueueFirstFrame(this);
            Engine.SafeCall(this, s_CallEnabled, "enabled");
        }
        else if (!shouldBeEnabled && _enabledNotified)
        {
            _enabledNotified = false;
            Engine.SafeCall(this, s_CallDisabled, "disabled");
        }
    }

    private bool _firstFrameDone;

    internal bool FirstFrameDone => _firstFrameDone;

    internal void RunFirstFrame()
    {
        FirstFramePending = false;
        if (_firstFrameDone) return;
        _firstFrameDone = true;
        Engine.SafeCall(this, s_CallFirstFrame, "first frame");
    }

    /// <summary>Final teardown, called by the engine once at the end of the frame of destruction.</summary>
    internal void Teardown()
    {
        if (IsDestroyed && !_enabledNotified && !_created) return;
        if (_enabledNotified)
        {
            _enabledNotified = false;
            Engine.SafeCall(this, s_CallDisabled, "disabled");
        }
        CancelAll();
        StopAllRoutines();
        if (_created) Engine.SafeCall(this, s_CallDestroyed, "destroyed");
        IsDestroyed = true;
    }

    public override string ToString() => $"{Owner?.Name ?? "(unattached)"}:{GetType().Name}";

    /// <summary>Starts a routine that runs on this component until it ends, is stopped, or the component goes.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}
