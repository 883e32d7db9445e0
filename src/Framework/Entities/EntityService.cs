using Cobble;
using Cobble.Logging;
using Trellis.Events;
using Trellis.UI;

namespace Trellis.Entities;

/// <summary>
/// Shows and hides entities: instances of template assets (".tmpl") driven by an <see cref="EntityController"/>,
/// placed in named groups and identified by the caller's entity id. A template loads asynchronously the
/// first time; hidden instances go back to their group's pool and are reused by the next show of the same
/// asset and logic type. Fires <see cref="ShowEntitySucceeded"/>, <see cref="ShowEntityFailed"/> and
/// <see cref="HideEntityCompleted"/>.
/// </summary>
public sealed class EntityService : FrameworkService, IShutdownListener
{
    /// <summary>Groups made when the service is created.</summary>
    public List<EntityGroupSettings> Groups = [];

    private const double ExpiryCheckInterval = 1.0;

    private readonly List<EntityGroup> _groups = [];
    private readonly Dictionary<int, Entity> _shown = [];
    private readonly Dictionary<int, LoadingEntity> _loading = [];
    private readonly List<Entity> _updating = [];
    private readonly ServiceEvents _events = new(nameof(EntityService));
    private SceneObject? _poolRoot;
    private int _serial;
    private double _nextExpiryCheck;
    private bool _shutDown;

    public int EntityGroupCount => _groups.Count;

    /// <summary>Entities shown now.</summary>
    public int EntityCount => _shown.Count;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var s in Groups)
        {
            if (s != null) AddEntityGroup(s.Name, s.InstanceCapacity, s.InstanceExpireSeconds);
        }
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.DeltaTime;
        var real = Engine.Time.UnscaledDeltaTime;
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (group.EntityCount == 0) continue;
            _updating.Clear();
            _updating.AddRange(group.Entities);
            for (var i = 0; i < _updating.Count; i++)
            {
                var entity = _updating[i];
                if (!entity.IsShown) continue;
                if (entity.Logic.IsDestroyed)
                {
                    Log.Warning(LogChannel.Framework, $"entity service: entity {entity.Id} ('{entity.AssetName}') was destroyed while shown; it is dropped");
                    Forget(entity);
                    continue;
                }
                try
                {
                    entity.Logic.OnUpdate(dt, real);
                }
                catch (Exception ex)
                {
                    Log.Error(LogChannel.Framework, $"exception in OnUpdate of entity {entity.Id} ('{entity.AssetName}')", ex);
                }
            }
            _updating.Clear();
        }
        var now = Engine.Time.UnscaledTime;
        if (now < _nextExpiryCheck) return;
        _nextExpiryCheck = now + ExpiryCheckInterval;
        for (var g = 0; g < _groups.Count; g++) _groups[g].Pool.Expire(now);
    }

    /// <summary>Hides every shown entity with isShutdown true and drops loading requests and pools.</summary>
    public void OnFrameworkShutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _loading.Clear();
        for (var g = 0; g < _groups.Count; g++)
        {
            var entities = _groups[g].Entities;
            while (entities.Count > 0) HideCore(entities[0], isShutdown: true, userData: null);
            _groups[g].Pool.Clear();
        }
    }

    protected override void OnDestroyed()
    {
        OnFrameworkShutdown();
        base.OnDestroyed();
    }

    // ---- groups ----

    /// <summary>Makes a group; false when the name is empty or taken.</summary>
    public bool AddEntityGroup(string groupName, int instanceCapacity = 16, float instanceExpireSeconds = 60f)
    {
        if (string.IsNullOrEmpty(groupName))
        {
            Log.Error(LogChannel.Framework, "entity service: an entity group needs a name");
            return false;
        }
        if (HasEntityGroup(groupName))
        {
            Log.Warning(LogChannel.Framework, $"entity service: entity group '{groupName}' exists already");
            return false;
        }
        var groupObject = Engine.CreateObject($"Entity Group - {groupName}", Transform);
        _groups.Add(new EntityGroup(groupName, instanceCapacity, instanceExpireSeconds, groupObject));
        return true;
    }

    /// <summary>Whether a group of that exact name exists.</summary>
    public bool HasEntityGroup(string groupName) => GetEntityGroup(groupName) != null;

    /// <summary>The group of that exact name, or null.</summary>
    public EntityGroup? GetEntityGroup(string groupName)
    {
        for (var i = 0; i < _groups.Count; i++)
            if (string.Equals(_groups[i].Name, groupName, StringComparison.Ordinal)) return _groups[i];
        return null;
    }

    /// <summary>Every group, in the order they were added.</summary>
    public IReadOnlyList<EntityGroup> GetAllEntityGroups() => _groups;

    // ---- showing ----

    /// <summary>Shows an entity of logic type <typeparamref name="T"/>; see <see cref="ShowEntity(int, Type, string, string, int, object?)"/>.</summary>
    public void ShowEntity<T>(int entityId, string assetName, string groupName, int priority = 0, object? userData = null) where T : EntityController =>
        ShowEntity(entityId, typeof(T), assetName, groupName, priority, userData);

    /// <summary>
    /// Shows the template <paramref name="assetName"/> as entity <paramref name="entityId"/> in a group, driven by
    /// a logic of <paramref name="logicType"/> (an <see cref="EntityController"/>; added to the instance when its
    /// template lacks one). A hidden instance is reused at once; otherwise the template loads (with load
    /// <paramref name="priority"/>) and the entity shows on a later frame. Bad requests are logged and fire
    /// <see cref="ShowEntityFailed"/>.
    /// </summary>
    public void ShowEntity(int entityId, Type logicType, string assetName, string groupName, int priority = 0, object? userData = null)
    {
        assetName ??= "";
        if (_shutDown)
        {
            Fail(entityId, assetName, groupName, userData, "the entity service has shut down");
            return;
        }
        if (logicType == null || !typeof(EntityController).IsAssignableFrom(logicType) || logicType.IsAbstract || logicType.GetConstructor(Type.EmptyTypes) == null)
        {
            Fail(entityId, assetName, groupName, userData, $"logic type {logicType?.FullName ?? "(none)"} is not a concrete EntityController with a parameterless constructor");
            return;
        }
        if (assetName.Length == 0)
        {
            Fail(entityId, assetName, groupName, userData, "the entity asset name is empty");
            return;
        }
        var group = GetEntityGroup(groupName);
        if (group == null)
        {
            Fail(entityId, assetName, groupName, userData, $"there is no entity group '{groupName}'");
            return;
        }
        if (_shown.ContainsKey(entityId) || _loading.ContainsKey(entityId))
        {
            Fail(entityId, assetName, groupName, userData, $"entity id {entityId} is shown or loading already");
            return;
        }
        var serialId = ++_serial;
        var startedAt = Engine.Time.RealTimeSinceStartup;
        var pooled = group.Pool.Take(assetName, e => e.Logic.GetType() == logicType && !e.Logic.IsDestroyed);
        if (pooled != null)
        {
            ShowInstance(pooled, entityId, serialId, group, isNew: false, userData, startedAt);
            return;
        }
        var request = new LoadingEntity(entityId, serialId, logicType, assetName, group, userData, startedAt);
        _loading.Add(entityId, request);
        Engine.Assets.LoadAsync<SceneObject>(
            AssetNames.ToStorePath(assetName),
            prototype => OnTemplateLoaded(request, prototype),
            error => OnTemplateFailed(request, error),
            priority);
    }

    /// <summary>Whether the show of that entity id is still waiting for its template.</summary>
    public bool IsLoadingEntity(int entityId) => _loading.ContainsKey(entityId);

    /// <summary>Whether the entity of that id is shown.</summary>
    public bool HasEntity(int entityId) => _shown.ContainsKey(entityId);

    /// <summary>Whether an entity of that asset is shown in any group.</summary>
    public bool HasEntity(string assetName) => GetEntity(assetName) != null;

    /// <summary>The shown entity of that id, or null.</summary>
    public Entity? GetEntity(int entityId) => _shown.GetValueOrDefault(entityId);

    /// <summary>A shown entity of that asset, or null.</summary>
    public Entity? GetEntity(string assetName)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var e = _groups[i].GetEntity(assetName);
            if (e != null) return e;
        }
        return null;
    }

    // ---- hiding ----

    /// <summary>Hides a shown entity at once, or cancels it while it is still loading.</summary>
    public void HideEntity(int entityId, object? userData = null)
    {
        if (_loading.Remove(entityId)) return;
        if (!_shown.TryGetValue(entityId, out var entity))
        {
            Log.Warning(LogChannel.Framework, $"entity service: no shown or loading entity has id {entityId}");
            return;
        }
        HideCore(entity, isShutdown: false, userData);
    }

    /// <summary>Hides a shown entity at once.</summary>
    public void HideEntity(Entity entity, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        HideEntity(entity.Id, userData);
    }

    /// <summary>Hides every shown entity of every group.</summary>
    public void HideAllLoadedEntities(object? userData = null)
    {
        for (var g = 0; g < _groups.Count; g++)
        {
            var entities = _groups[g].Entities;
            while (entities.Count > 0) HideCore(entities[^1], isShutdown: false, userData);
        }
    }

    /// <summary>Cancels every show still loading.</summary>
    public void HideAllLoadingEntities() => _loading.Clear();

    // ---- internals ----

    private void OnTemplateLoaded(LoadingEntity request, SceneObject prototype)
    {
        if (IsDestroyed || _shutDown) return;
        // Hidden (or all loading entities hidden) while the template was on its way; a newer request may hold the id now.
        if (!_loading.TryGetValue(request.EntityId, out var current) || current != request) return;
        _loading.Remove(request.EntityId);
        SceneObject root;
        EntityController logic;
        try
        {
            root = Engine.Clone(prototype, request.Group.Object.Transform);
            logic = root.GetComponent(request.LogicType) as EntityController
                ?? (EntityController)root.AddComponent((Component)Activator.CreateInstance(request.LogicType)!);
        }
        catch (Exception ex)
        {
            Fail(request.EntityId, request.AssetName, request.Group.Name, request.UserData, $"the instance could not be made: {ex.Message}");
            return;
        }
        var entity = new Entity(request.AssetName, logic);
        logic.Entity = entity;
        ShowInstance(entity, request.EntityId, request.SerialId, request.Group, isNew: true, request.UserData, request.StartedAt);
    }

    private void OnTemplateFailed(LoadingEntity request, string error)
    {
        if (IsDestroyed || _shutDown) return;
        if (!_loading.TryGetValue(request.EntityId, out var current) || current != request) return;
        _loading.Remove(request.EntityId);
        Fail(request.EntityId, request.AssetName, request.Group.Name, request.UserData, error);
    }

    private void ShowInstance(Entity entity, int entityId, int serialId, EntityGroup group, bool isNew, object? userData, double startedAt)
    {
        entity.Id = entityId;
        entity.SerialId = serialId;
        entity.Group = group;
        if (entity.Root.Parent != group.Object) entity.Root.Transform.SetParent(group.Object.Transform, keepWorldPose: false);
        if (isNew) SafeCall(entity, "OnInit", () => entity.Logic.OnInit(userData));
        entity.IsShown = true;
        _shown.Add(entityId, entity);
        group.Add(entity);
        entity.Logic.Available = true;
        entity.Root.SetActive(true);
        SafeCall(entity, "OnShow", () => entity.Logic.OnShow(userData));

        var e = RecordPool.Acquire<ShowEntitySucceeded>();
        e.Entity = entity;
        e.Duration = (float)(Engine.Time.RealTimeSinceStartup - startedAt);
        e.UserData = userData;
        Fire(e);
    }

    private void HideCore(Entity entity, bool isShutdown, object? userData)
    {
        var group = entity.Group;
        Forget(entity);
        var alive = !entity.Logic.IsDestroyed;
        if (alive) SafeCall(entity, "OnHide", () => entity.Logic.OnHide(isShutdown, userData));
        entity.Logic.Available = false;
        if (isShutdown || !alive)
        {
            entity.Root.Destroy();
            return;
        }
        if (!entity.Root.IsDestroyed) entity.Root.SetActive(false);
        SafeCall(entity, "OnRecycle", entity.Logic.OnRecycle);
        if (!entity.Root.IsDestroyed)
        {
            EnsurePoolRoot();
            entity.Root.Transform.SetParent(_poolRoot!.Transform, keepWorldPose: false);
            group.Pool.Put(entity.AssetName, entity, entity.Root, Engine.Time.UnscaledTime);
        }
        var e = RecordPool.Acquire<HideEntityCompleted>();
        e.EntityId = entity.Id;
        e.AssetName = entity.AssetName;
        e.GroupName = group.Name;
        e.UserData = userData;
        Fire(e);
    }

    private void Forget(Entity entity)
    {
        entity.IsShown = false;
        _shown.Remove(entity.Id);
        entity.Group.Remove(entity);
    }

    private void EnsurePoolRoot()
    {
        if (_poolRoot != null && !_poolRoot.IsDestroyed) return;
        // Inactive, so that pooled instances stay hidden whatever their own flags say.
        _poolRoot = Engine.CreateObject("Entity Instance Pool", Transform);
        _poolRoot.SetActive(false);
    }

    private void Fail(int entityId, string assetName, string groupName, object? userData, string reason)
    {
        Log.Error(LogChannel.Framework, $"entity service: cannot show entity {entityId} ('{assetName}'): {reason}");
        var e = RecordPool.Acquire<ShowEntityFailed>();
        e.EntityId = entityId;
        e.AssetName = assetName;
        e.GroupName = groupName ?? "";
        e.ErrorMessage = reason;
        e.UserData = userData;
        Fire(e);
    }

    private void Fire(EventRecord e) => _events.Fire(Service<EventService>(), this, e);

    private static void SafeCall(Entity entity, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"exception in {hook} of entity {entity.Id} ('{entity.AssetName}')", ex);
        }
    }
}
