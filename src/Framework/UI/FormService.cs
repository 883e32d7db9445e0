using Cobble;
using Cobble.Logging;
using Trellis.Events;

namespace Trellis.UI;

/// <summary>
/// The form manager. Forms are template assets (".tmpl") whose root carries a <see cref="FormLogic"/>;
/// they open in named groups, load asynchronously the first time, and go back to a bounded instance pool
/// when closed, so the next open of the same asset reuses the instance. Each open gets a serial id that
/// is never used again. Fires <see cref="OpenFormSucceeded"/> and <see cref="OpenFormFailed"/>.
/// </summary>
public sealed class FormService : FrameworkService, IShutdownListener
{
    /// <summary>Full (or registered short) name of the group helper type; empty uses <see cref="DefaultFormGroupHelper"/>.</summary>
    public string GroupHelperTypeName = "";

    /// <summary>Groups made when the service is created.</summary>
    public List<FormGroupSettings> Groups = [];

    /// <summary>Object the group objects are placed under; when unset the service makes one beneath itself.</summary>
    public SceneObject? InstanceRoot;

    /// <summary>Most closed instances kept for reuse, all assets together.</summary>
    public int InstanceCapacity = 16;

    /// <summary>Real seconds a closed instance is kept unused before it is destroyed (0 = until pushed out).</summary>
    public float InstanceExpireSeconds = 60f;

    private const double ExpiryCheckInterval = 1.0;

    private readonly List<FormGroup> _groups = [];
    private readonly Dictionary<int, LoadingForm> _loading = [];
    private readonly List<Form> _updating = [];
    private readonly ServiceEvents _events = new(nameof(FormService));
    private InstancePool<Form>? _pool;
    private SceneObject? _groupsRoot;
    private SceneObject? _poolRoot;
    private string? _resolvedHelperName;
    private Type? _helperType;
    private int _serial;
    private double _nextExpiryCheck;
    private bool _shuttingDown;

    /// <summary>Number of form groups.</summary>
    public int GroupCount => _groups.Count;

    /// <summary>Open forms in every group.</summary>
    public int FormCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _groups.Count; i++) n += _groups[i].FormCount;
            return n;
        }
    }

    /// <summary>Closed instances waiting for reuse.</summary>
    public int PooledInstanceCount => _pool?.Count ?? 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureRoots();
        foreach (var settings in Groups)
        {
            if (settings != null) AddGroup(settings.Name, settings.Depth);
        }
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.DeltaTime;
        var real = Engine.Time.UnscaledDeltaTime;
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (group.FormCount == 0) continue;
            _updating.Clear();
            _updating.AddRange(group.Forms);
            for (var i = 0; i < _updating.Count; i++)
            {
                var form = _updating[i];
                if (!form.IsOpen || form.Group != group) continue;
                if (form.Logic.IsDestroyed)
                {
                    DropDestroyed(form);
                    continue;
                }
                if (form.IsPaused) continue;
                try
                {
                    form.Logic.OnUpdate(dt, real);
                }
                catch (Exception ex)
                {
                    Log.Error(LogChannel.Framework, $"exception in OnUpdate of form '{form.AssetName}'", ex);
                }
            }
            _updating.Clear();
        }
        var now = Engine.Time.UnscaledTime;
        if (now >= _nextExpiryCheck)
        {
            _nextExpiryCheck = now + ExpiryCheckInterval;
            _pool?.Expire(now);
        }
    }

    /// <summary>Closes every open form with isShutdown true, drops loading requests and the pool.</summary>
    public void OnFrameworkShutdown()
    {
        if (_shuttingDown) return;
        _shuttingDown = true;
        _loading.Clear();
        for (var g = 0; g < _groups.Count; g++)
        {
            var forms = _groups[g].Forms;
            while (forms.Count > 0) CloseCore(forms[0], isShutdown: true, userData: null);
        }
        _pool?.Clear();
    }

    protected override void OnDestroyed()
    {
        // Without a framework shutdown first, forms beneath this object are already gone and get no close hook.
        OnFrameworkShutdown();
        base.OnDestroyed();
    }

    // ---- groups ----

    /// <summary>Makes a group with its helper; false when the name is empty or taken.</summary>
    public bool AddGroup(string groupName, int depth = 0)
    {
        if (string.IsNullOrEmpty(groupName))
        {
            Log.Error(LogChannel.Framework, "form service: a form group needs a name");
            return false;
        }
        if (HasGroup(groupName))
        {
            Log.Warning(LogChannel.Framework, $"form service: form group '{groupName}' exists already");
            return false;
        }
        EnsureRoots();
        var groupObject = Engine.CreateObject($"Form Group - {groupName}", _groupsRoot!.Transform);
        var group = new FormGroup(this, groupName, depth, CreateHelper(groupObject), groupObject);
        _groups.Add(group);
        SafeSetDepth(group);
        return true;
    }

    /// <summary>Whether a group of that exact name exists.</summary>
    public bool HasGroup(string groupName) => GetGroup(groupName) != null;

    /// <summary>The group of that exact name, or null.</summary>
    public FormGroup? GetGroup(string groupName)
    {
        for (var i = 0; i < _groups.Count; i++)
            if (string.Equals(_groups[i].Name, groupName, StringComparison.Ordinal)) return _groups[i];
        return null;
    }

    /// <summary>Every group, in the order they were added.</summary>
    public IReadOnlyList<FormGroup> GetAllGroups() => _groups;

    // ---- opening ----

    /// <summary>
    /// Opens the form template <paramref name="assetName"/> in a group and returns the request's serial id.
    /// A closed instance of the same asset is reused at once; otherwise the template loads asynchronously
    /// (with load <paramref name="priority"/>) and the form opens on a later frame. Returns -1, logs and fires
    /// <see cref="OpenFormFailed"/> when the asset name is empty or the group does not exist.
    /// </summary>
    public int OpenForm(string assetName, string groupName, int priority = 0, bool pauseCoveredForm = false, object? userData = null)
    {
        if (_shuttingDown) return Refuse(assetName ?? "", groupName, pauseCoveredForm, userData, "the form service has shut down");
        if (string.IsNullOrEmpty(assetName)) return Refuse(assetName ?? "", groupName, pauseCoveredForm, userData, "the form asset name is empty");
        var group = GetGroup(groupName);
        if (group == null) return Refuse(assetName, groupName, pauseCoveredForm, userData, $"there is no form group '{groupName}'");
        EnsureRoots();
        var serialId = ++_serial;
        var startedAt = Engine.Time.RealTimeSinceStartup;
        var pooled = _pool!.Take(assetName, static f => !f.Logic.IsDestroyed);
        if (pooled != null)
        {
            OpenInstance(pooled, serialId, group, priority, pauseCoveredForm, isNew: false, userData, startedAt);
            return serialId;
        }
        var request = new LoadingForm(serialId, assetName, group, priority, pauseCoveredForm, userData, startedAt);
        _loading.Add(serialId, request);
        Engine.Assets.LoadAsync<SceneObject>(
            AssetNames.ToStorePath(assetName),
            prototype => OnTemplateLoaded(request, prototype),
            error => OnTemplateFailed(request, error),
            priority);
        return serialId;
    }

    /// <summary>Whether the open request of that serial id is still waiting for its template.</summary>
    public bool IsLoadingForm(int serialId) => _loading.ContainsKey(serialId);

    /// <summary>Whether any open request of that asset is still waiting for its template.</summary>
    public bool IsLoadingForm(string assetName)
    {
        foreach (var request in _loading.Values)
            if (string.Equals(request.AssetName, assetName, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Serial ids of the requests still loading.</summary>
    public int[] GetAllLoadingFormSerialIds() => [.. _loading.Keys];

    // ---- queries ----

    /// <summary>Whether the form of that serial id is open.</summary>
    public bool HasForm(int serialId) => GetForm(serialId) != null;

    /// <summary>Whether a form of that asset is open in any group.</summary>
    public bool HasForm(string assetName) => GetForm(assetName) != null;

    /// <summary>The open form of that serial id, or null.</summary>
    public Form? GetForm(int serialId)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var f = _groups[i].GetForm(serialId);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>An open form of that asset (the top-most of the first group that has one), or null.</summary>
    public Form? GetForm(string assetName)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var f = _groups[i].GetForm(assetName);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every open form of that asset in every group.</summary>
    public Form[] GetForms(string assetName)
    {
        var results = new List<Form>();
        for (var i = 0; i < _groups.Count; i++) _groups[i].GetForms(assetName, results);
        return [.. results];
    }

    /// <summary>Adds every open form of every group to <paramref name="results"/>.</summary>
    public void GetAllLoadedForms(List<Form> results)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var forms = _groups[i].Forms;
            for (var j = 0; j < forms.Count; j++) results.Add(forms[j]);
        }
    }

    // ---- closing ----

    /// <summary>Closes the form of that serial id at once, or cancels it while it is still loading.</summary>
    public void CloseForm(int serialId, object? userData = null)
    {
        if (_loading.Remove(serialId)) return;
        var form = GetForm(serialId);
        if (form == null)
        {
            Log.Warning(LogChannel.Framework, $"form service: no open or loading form has serial id {serialId}");
            return;
        }
        CloseCore(form, isShutdown: false, userData);
    }

    /// <summary>Closes an open form at once: its close hook runs now and the instance goes to the pool.</summary>
    public void CloseForm(Form form, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!form.IsOpen)
        {
            // A close hook that closes its own form again (a fade that completes on close) lands here.
            if (!form.IsClosing) Log.Warning(LogChannel.Framework, $"form service: form '{form.AssetName}' is not open");
            return;
        }
        CloseCore(form, isShutdown: false, userData);
    }

    /// <summary>Closes the form that <paramref name="logic"/> belongs to.</summary>
    public void CloseForm(FormLogic logic, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(logic);
        if (logic.Form == null)
        {
            Log.Warning(LogChannel.Framework, $"form service: '{logic.Name}' was not opened by the form service");
            return;
        }
        CloseForm(logic.Form, userData);
    }

    /// <summary>Closes every open form of every group.</summary>
    public void CloseAllLoadedForms(object? userData = null)
    {
        var open = new List<Form>();
        GetAllLoadedForms(open);
        foreach (var form in open)
            if (form.IsOpen) CloseCore(form, isShutdown: false, userData);
    }

    /// <summary>Cancels every request still loading; their templates are not copied into forms when they arrive.</summary>
    public void CloseAllLoadingForms() => _loading.Clear();

    /// <summary>Brings an open form to the top of its group (below forms of higher priority) and calls its refocus hook.</summary>
    public void RefocusForm(Form form, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!form.IsOpen)
        {
            Log.Warning(LogChannel.Framework, $"form service: form '{form.AssetName}' is not open and cannot be refocused");
            return;
        }
        var group = form.Group;
        group.Remove(form);
        group.Insert(form);
        SafeCall(form, "OnRefocus", userData, static (l, u) => l.OnRefocus(u));
        group.Refresh();
    }

    // ---- internals ----

    private int Refuse(string assetName, string groupName, bool pauseCoveredForm, object? userData, string reason)
    {
        Log.Error(LogChannel.Framework, $"form service: cannot open form '{assetName}': {reason}");
        FireFailed(-1, assetName, groupName, pauseCoveredForm, reason, userData);
        return -1;
    }

    private void OnTemplateLoaded(LoadingForm request, SceneObject prototype)
    {
        if (IsDestroyed || _shuttingDown) return;
        // Closed (or all loading forms closed) while the template was on its way.
        if (!_loading.Remove(request.SerialId)) return;
        SceneObject root;
        try
        {
            root = Engine.Clone(prototype, request.Group.Object.Transform);
        }
        catch (Exception ex)
        {
            Fail(request, $"the template could not be copied: {ex.Message}");
            return;
        }
        var logic = root.GetComponent<FormLogic>();
        if (logic == null)
        {
            root.Destroy();
            Fail(request, "its template root has no FormLogic component");
            return;
        }
        var form = new Form(request.AssetName, logic);
        logic.Form = form;
        OpenInstance(form, request.SerialId, request.Group, request.Priority, request.PauseCoveredForm, isNew: true, request.UserData, request.StartedAt);
    }

    private void OnTemplateFailed(LoadingForm request, string error)
    {
        if (IsDestroyed || _shuttingDown) return;
        if (!_loading.Remove(request.SerialId)) return;
        Fail(request, error);
    }

    private void Fail(LoadingForm request, string reason)
    {
        Log.Error(LogChannel.Framework, $"form service: cannot open form '{request.AssetName}' (serial id {request.SerialId}): {reason}");
        FireFailed(request.SerialId, request.AssetName, request.Group.Name, request.PauseCoveredForm, reason, request.UserData);
    }

    private void OpenInstance(Form form, int serialId, FormGroup group, int priority, bool pauseCoveredForm, bool isNew, object? userData, double startedAt)
    {
        form.SerialId = serialId;
        form.Group = group;
        form.Priority = priority;
        form.PauseCoveredForm = pauseCoveredForm;
        form.IsPaused = false;
        form.IsCovered = false;
        form.DepthInGroup = 0;
        form.NotifiedGroupDepth = -1;
        form.NotifiedDepthInGroup = -1;
        if (form.Root.Parent != group.Object) form.Root.Transform.SetParent(group.Object.Transform, keepWorldPose: false);
        if (isNew) SafeCall(form, "OnInit", userData, static (l, u) => l.OnInit(u));
        form.IsOpen = true;
        group.Insert(form);
        form.Logic.SetAvailable(true);
        SafeCall(form, "OnOpen", userData, static (l, u) => l.OnOpen(u));
        if (form.IsOpen) group.Refresh();

        var e = RecordPool.Acquire<OpenFormSucceeded>();
        e.Form = form;
        e.Duration = (float)(Engine.Time.RealTimeSinceStartup - startedAt);
        e.UserData = userData;
        _events.Fire(Service<EventService>(), this, e);
    }

    private void CloseCore(Form form, bool isShutdown, object? userData)
    {
        var group = form.Group;
        form.IsOpen = false;
        form.IsClosing = true;
        group.Remove(form);
        var alive = !form.Logic.IsDestroyed;
        if (alive) SafeCall(form, "OnClose", userData, isShutdown, static (l, u, s) => l.OnClose(s, u));
        form.Logic.SetAvailable(false);
        form.IsPaused = false;
        form.IsCovered = false;
        form.DepthInGroup = 0;
        if (isShutdown || !alive || _pool == null)
        {
            form.Root.Destroy();
        }
        else
        {
            SafeCall(form, "OnRecycle", null, static (l, _) => l.OnRecycle());
            if (!form.Root.IsDestroyed)
            {
                form.Root.Transform.SetParent(_poolRoot!.Transform, keepWorldPose: false);
                _pool.Put(form.AssetName, form, form.Root, Engine.Time.UnscaledTime);
            }
        }
        form.IsClosing = false;
        if (!isShutdown) group.Refresh();
    }

    private void DropDestroyed(Form form)
    {
        Log.Warning(LogChannel.Framework, $"form service: form '{form.AssetName}' (serial id {form.SerialId}) was destroyed while open; it is dropped");
        form.IsOpen = false;
        form.Group.Remove(form);
        form.Group.Refresh();
    }

    private void FireFailed(int serialId, string assetName, string groupName, bool pauseCoveredForm, string reason, object? userData)
    {
        var e = RecordPool.Acquire<OpenFormFailed>();
        e.SerialId = serialId;
        e.AssetName = assetName;
        e.GroupName = groupName ?? "";
        e.PauseCoveredForm = pauseCoveredForm;
        e.ErrorMessage = reason;
        e.UserData = userData;
        _events.Fire(Service<EventService>(), this, e);
    }

    private void EnsureRoots()
    {
        _pool ??= new InstancePool<Form>(InstanceCapacity, InstanceExpireSeconds);
        if (_groupsRoot == null || _groupsRoot.IsDestroyed)
            _groupsRoot = InstanceRoot != null && !InstanceRoot.IsDestroyed ? InstanceRoot : Engine.CreateObject("Form Instances", Transform);
        if (_poolRoot == null || _poolRoot.IsDestroyed)
        {
            // Inactive, so that pooled instances stay hidden whatever their own flags say.
            _poolRoot = Engine.CreateObject("Form Instance Pool", Transform);
            _poolRoot.SetActive(false);
        }
    }

    private IFormGroupHelper CreateHelper(SceneObject groupObject)
    {
        if (!string.Equals(_resolvedHelperName, GroupHelperTypeName, StringComparison.Ordinal))
        {
            _resolvedHelperName = GroupHelperTypeName;
            _helperType = null;
            if (!string.IsNullOrWhiteSpace(GroupHelperTypeName))
            {
                _helperType = HelperTypes.Find(GroupHelperTypeName, typeof(IFormGroupHelper), out var problem);
                if (_helperType == null)
                    Log.Error(LogChannel.Framework, $"form service: group helper: {problem}; groups use the default helper");
            }
        }
        if (_helperType != null)
        {
            try
            {
                return (IFormGroupHelper)HelperTypes.Create(_helperType, groupObject);
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Framework, $"form service: group helper {_helperType.FullName} could not be made; the group uses the default helper", ex);
            }
        }
        return groupObject.AddComponent<DefaultFormGroupHelper>();
    }

    internal void SafeSetDepth(FormGroup group)
    {
        try
        {
            group.Helper.SetDepth(group.Depth);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"exception in SetDepth of the helper of form group '{group.Name}'", ex);
        }
    }

    internal void SafeDepthChanged(Form form, int groupDepth, int depthInGroup)
    {
        try
        {
            form.Logic.OnDepthChanged(groupDepth, depthInGroup);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"exception in OnDepthChanged of form '{form.AssetName}'", ex);
        }
    }

    internal void SafeCover(Form form) => SafeCall(form, "OnCover", null, static (l, _) => l.OnCover());

    internal void SafeReveal(Form form) => SafeCall(form, "OnReveal", null, static (l, _) => l.OnReveal());

    internal void SafePause(Form form) => SafeCall(form, "OnPause", null, static (l, _) => l.OnPause());

    internal void SafeResume(Form form) => SafeCall(form, "OnResume", null, static (l, _) => l.OnResume());

    private static void SafeCall(Form form, string hook, object? userData, Action<FormLogic, object?> call)
    {
        try
        {
            call(form.Logic, userData);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"exception in {hook} of form '{form.AssetName}'", ex);
        }
    }

    private static void SafeCall(Form form, string hook, object? userData, bool flag, Action<FormLogic, object?, bool> call)
    {
        try
        {
            call(form.Logic, userData, flag);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"exception in {hook} of form '{form.AssetName}'", ex);
        }
    }
}
