using System.Numerics;
using Cobble.Scenes;

namespace Cobble;

/// <summary>
/// A named thing in a scene: a transform, a tag, an active flag and a list of components.
/// Objects are made by <see cref="Engine.CreateObject"/>, by scene files or by cloning a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public Engine Engine { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene that owns this object's root; null once destroyed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once <see cref="Destroy"/> was called (the object goes at the end of the frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True once the object was removed for good.</summary>
    public bool IsGone { get; private set; }

    /// <summary>True when created and not yet placed in a scene (templates being built).</summary>
    internal bool IsLoading { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance (made by a scene loader or by hand).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("a component belongs to one object only");
        component.Attach(this);
        _components.Add(component);
        component.Hooks = ComponentHookCache.For(component.GetType());
        if ((component.Hooks & ComponentHooks.PhysicsEvents) != 0 && PhysicsHandlerCount++ == 0) Engine.Physics.FirstHandlerAdded(this);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || IsLoading)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in Transform.Children)
        {
            var found = c.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || IsLoading) GetComponents(results);
        foreach (var c in Transform.Children) c.Owner.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Owner;

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>Keeps this object (its whole hierarchy) alive across scene loads.</summary>
    public void KeepAcrossScenes() => Engine.Scenes.KeepAcrossScenes(this);

    /// <summary>Copies this object and its descendants into the active scene.</summary>
    public SceneObject Clone(Transform? parent = null) => Engine.Clone(this, parent);

    public SceneObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Engine.Clone(this, parent, position, rotation);
        return copy;
    }

    public override string ToString() => Name;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void MarkGone() => IsGone = true;

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && (c.Hooks & ComponentHooks.PhysicsEvents) != 0) PhysicsHandlerCount--;
    }

    /// <summary>Components here that override a trigger or collision hook (physics calls skip objects without any).</summary>
    internal int PhysicsHandlerCount { get; private set; }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// Keeps the scene's list of top-level objects true to the hierarchy: an object moved under a parent is no
    /// longer one of them, one moved to the top is (otherwise a scene unload would destroy it twice).
    /// </summary>
    internal void SyncSceneRoot(Transform? parent)
    {
        if (Scene == null) return;
        if (parent == null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
    }

    /// <summary>Recomputes the hierarchy-active flag and tells components that became enabled or disabled.</summary>
    internal void RefreshActive()
    {
        var parentActive = Transform.Parent?.Owner._activeInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsLoading && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            for (var i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.RefreshActive();
    }
}
