using System.Numerics;
using Cobble.Logging;
using Cobble.Scenes;

namespace Cobble;

public sealed partial class Engine
{
    /// <summary>Creates an empty active object at the top level of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
            o.Scene = parent.Root.Owner.Scene;
        }
        else
        {
            Scenes.AddRoot(o, Scenes.ActiveScene);
        }
        o.RefreshActive();
        return o;
    }

    /// <summary>
    /// Creates an object that is not active and belongs to no scene yet: loaders fill it, then call
    /// <see cref="Activate"/> (or keep it as a template to clone).
    /// </summary>
    public SceneObject CreateDetached(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name) { IsLoading = true };
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>Places a detached hierarchy in a scene and brings it to life (created, enabled hooks).</summary>
    public void Activate(SceneObject root, Scene? scene = null)
    {
        scene ??= Scenes.ActiveScene;
        if (root.Parent == null) Scenes.AddRoot(root, scene);
        else root.Scene = root.Transform.Root.Owner.Scene;
        ClearLoading(root, root.Scene);
        root.RefreshActive();
        foreach (var c in root.Components) if (!c.IsCreated) c.RefreshEnabledState();
    }

    private static void ClearLoading(SceneObject o, Scene? scene)
    {
        o.IsLoading = false;
        o.Scene = scene;
        foreach (var child in o.Transform.Children) ClearLoading(child.Owner, scene);
    }

    /// <summary>Destroys the object and its descendants at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.MarkDestroyed();
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys now (scene unloads, engine shutdown); prefer <see cref="Destroy(SceneObject)"/>.</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsGone) return;
        obj.MarkDestroyed();
        // Children first, so that a parent's teardown sees them already gone.
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i].Owner);
        var comps = obj.Components;
        for (var i = comps.Count - 1; i >= 0; i--) TeardownComponent(comps[i]);
        obj.Transform.DetachFromParentForDestroy();
        obj.Scene?.RemoveRoot(obj);
        Scenes.ForgetSurvivor(obj);
        obj.Scene = null;
        obj.MarkGone();
    }

    private void TeardownComponent(Component c)
    {
        if (c.IsDestroyed && !c.IsCreated) return;
        c.Teardown();
        c.MarkDestroyed();
        _frameList.MarkRemoved();
        _physicsList.MarkRemoved();
        _lateList.MarkRemoved();
    }

    private void RunDestroyQueue()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                TeardownComponent(c);
                c.Owner.RemoveComponent(c);
            }
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count == 0) return;
        // Destroy handlers may destroy more objects; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (!o.IsGone) DestroyImmediate(o);
        }
        _destroyQueue.Clear();
    }

    /// <summary>First active object with this exact name in any loaded scene (top levels first, then depth first).</summary>
    public SceneObject? Find(string name)
    {
        // By index throughout: the scene and child lists are seen through interfaces, whose enumerators are allocated.
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindIn(roots[i], name, null);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>First active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindIn(roots[i], null, tag);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
        }
    }

    /// <summary>Every component of type T on active objects of all loaded scenes.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        var scenes = Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>();
                if (c != null) return c;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string? name, string? tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if ((name != null && o.Name == name) || (tag != null && o.Tag == tag)) return o;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].Owner, name, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        if (o.Tag == tag) results.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i).Owner, tag, results);
    }

    /// <summary>Copies an object (a template or a live one) and its descendants into the active scene.</summary>
    public SceneObject Clone(SceneObject source, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var copy = ObjectCloner.CloneHierarchy(this, source);
        if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: false);
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        Activate(copy, parent?.Root.Owner.Scene ?? Scenes.ActiveScene);
        if (Scenes.ActiveScene == null) Log.Warning(LogChannel.Engine, $"clone of '{source.Name}' made with no scene loaded");
        return copy;
    }
}
