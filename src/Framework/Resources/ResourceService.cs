using Cobble.Logging;
using Cobble.Storage;
using Trellis.Download;
using Trellis.Events;

namespace Trellis.Resources;

/// <summary>
/// The resource loader. In <see cref="Resources.ResourceMode.Package"/> mode every asset comes from the shipped
/// asset folder (<see cref="ReadOnlyPath"/>). In the updatable modes a version list on the resource server
/// (<see cref="UpdatePrefixUri"/>) names every resource with its length and CRC-32; the loader keeps a copy of it
/// and an index of the files it downloaded into <see cref="ReadWritePath"/>; once such a file has passed its check in
/// this run (verification at start, or the check of its download), every load of that asset, through this loader or
/// straight from the engine's store, reads it instead of the shipped one. The shipped folder may carry a package manifest ("version.json", the version list format) so
/// that resources shipped in their current form are not downloaded again. In the base service's editor resource
/// mode the loader always reads the asset folder.
/// <para>
/// The update chain is a row of asynchronous operations, one at a time: <see cref="CheckVersionList"/>,
/// <see cref="UpdateVersionList"/>, <see cref="VerifyResources"/>, <see cref="CheckResources"/>,
/// <see cref="UpdateResources"/>. Network and disk work runs off the main thread; callbacks run on the main thread
/// on a later frame than the call, and progress goes out as events through the event service.
/// </para>
/// </summary>
public sealed partial class ResourceService : FrameworkService, IShutdownListener, IDownloadListener
{
    /// <summary>The version list's file name, on the server, in the read-write folder, and (as package manifest) in the asset folder.</summary>
    public const string VersionListFileName = "version.json";

    /// <summary>The index of downloaded resources in the read-write folder.</summary>
    public const string LocalIndexFileName = "local.json";

    /// <summary>The only resource group: every resource of the version list.</summary>
    public const string DefaultGroupName = "";

    /// <summary>Folder of unfinished downloads inside the read-write folder.</summary>
    internal const string TempFolderName = ".download";

    private readonly List<BackgroundWork> _background = [];
    private readonly List<BackgroundWork> _backgroundStepping = [];
    // Names this run's temp files, so clearing out an earlier run's leftovers never hits a download in flight.
    private readonly string _session = Guid.NewGuid().ToString("N")[..12] + "-";
    private string? _readWritePath;
    private string? _readWriteRootFull;
    private LocalResourceState? _local;
    private int _localLoadToken;
    private bool _localLoading;
    private Action? _afterLocal;
    private long _afterLocalFrame;
    private ResourceOperation _operation;
    private DownloadQueue? _ownDownloads;
    private readonly ServiceEvents _events = new(nameof(ResourceService));
    private bool _warnedNoDownloads;
    private bool _shutDown;
    private int _updateRetryCount = 3;
    private float _downloadTimeout = DownloadService.DefaultTimeout;
    private long _tempCounter;

    /// <summary>Where resources come from (scene field; default <see cref="Resources.ResourceMode.Package"/>).</summary>
    public ResourceMode ResourceMode { get; set; } = ResourceMode.Package;

    /// <summary>The base service's editor resource mode (false without a base service): assets come straight from the asset folder.</summary>
    public bool EditorResourceMode => Service<BaseService>()?.EditorResourceMode ?? false;

    /// <summary>True when downloaded resources in <see cref="ReadWritePath"/> take part (an updatable mode, not the editor's).</summary>
    public bool UsesReadWritePath => (ResourceMode is ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying) && !EditorResourceMode;

    /// <summary>The shipped assets: the engine's asset folder.</summary>
    public string ReadOnlyPath => Engine.Assets.Root;

    /// <summary>
    /// The folder of downloaded resources; by default "resources" in the app's user data folder. Settable (tests,
    /// tools) while no operation runs; the loader reads its lists again from the new folder.
    /// </summary>
    public string ReadWritePath
    {
        get => _readWritePath ??= Path.Combine(UserFolders.DataHome(Engine.Options.AppName), "resources");
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (_operation != ResourceOperation.None)
            {
                Log.Error(LogChannel.Framework, $"resource loader: the read-write path cannot change during {_operation}; it stays '{ReadWritePath}'");
                return;
            }
            _readWritePath = value;
            _readWriteRootFull = null;
            _verified.Clear();
            ForgetLocal();
            _checkedUpdates = null;
        }
    }

    /// <summary>The resource variant ("en-us") that checks keep when they ignore other variants; null for none.</summary>
    public string? CurrentVariant { get; private set; }

    /// <summary>Retries of a failed resource or version list download after the first attempt (scene field; default 3).</summary>
    public int UpdateRetryCount
    {
        get => _updateRetryCount;
        set => _updateRetryCount = Math.Max(0, value);
    }

    /// <summary>Address prefix of the resource server: resources are fetched from "{prefix}/{name}".</summary>
    public string? UpdatePrefixUri { get; set; }

    /// <summary>Stall limit in seconds of the loader's own downloads, used only when there is no download service.</summary>
    public float DownloadTimeout
    {
        get => _downloadTimeout;
        set => _downloadTimeout = value > 0 && float.IsFinite(value) ? value : DownloadService.DefaultTimeout;
    }

    /// <summary>True while one of the asynchronous operations runs; another one is refused until it ends.</summary>
    public bool IsBusy => _operation != ResourceOperation.None;

    /// <summary>The internal resource version of the local version list; 0 when there is none.</summary>
    public int InternalResourceVersion => Local.VersionList?.InternalResourceVersion ?? 0;

    /// <summary>The local copy of the server's version list, or null.</summary>
    public VersionList? VersionList => Local.VersionList;

    /// <summary>Sets the variant; null or "" clears it.</summary>
    public void SetCurrentVariant(string? variant)
    {
        CurrentVariant = string.IsNullOrEmpty(variant) ? null : variant;
    }

    /// <summary>
    /// Gets the loader ready in package mode: reads the package manifest when the asset folder has one (off the main
    /// thread) and then calls <paramref name="onComplete"/> on a later frame, never inside this call. In the updatable
    /// modes it also reads the local version list and index.
    /// </summary>
    public void InitResources(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!Begin(ResourceOperation.InitResources)) return;
        if (ResourceMode == ResourceMode.Unspecified)
            Log.Warning(LogChannel.Framework, "resource loader: no resource mode set; working in package mode");
        if (EditorResourceMode)
        {
            RunLater("editor resource mode start", static () => true, true, _ => End(onComplete));
            return;
        }
        // Read afresh: the manifest may have come with the build since an earlier look.
        ForgetLocal();
        WhenLocalReady(() => End(onComplete));
    }

    public void OnFrameworkShutdown()
    {
        _shutDown = true;
        _ownDownloads?.Shutdown();
        StopVerifier();
        _jobs.Clear();
        _background.Clear();
        _afterLocal = null;
        _operation = ResourceOperation.None;
    }

    protected override void OnFirstFrame()
    {
        // Start reading the local lists early, so the update chain rarely waits for them.
        if (UsesReadWritePath && _local == null && !_localLoading) StartLocalLoad();
    }

    protected override void OnFrame()
    {
        if (_shutDown) return;
        _ownDownloads?.Update(Engine.Time.UnscaledDeltaTime, Engine.Time.RealTimeSinceStartup);
        if (_background.Count > 0) PollBackground();
        if (_afterLocal != null && Engine.Time.FrameCount > _afterLocalFrame && (_local != null || !_localLoading))
        {
            _ = Local; // reads on the spot if the background read came back empty
            var next = _afterLocal;
            _afterLocal = null;
            next();
        }
        if (_verifier != null) StepVerify();
    }

    protected override void OnDestroyed()
    {
        if (!_shutDown) OnFrameworkShutdown();
        RemoveRedirect();
        base.OnDestroyed();
    }

    // ---- operations ----

    private bool Begin(ResourceOperation operation)
    {
        if (_shutDown)
        {
            Log.Warning(LogChannel.Framework, $"resource loader: {operation} refused after shutdown");
            return false;
        }
        if (_operation != ResourceOperation.None)
        {
            Log.Error(LogChannel.Framework, $"resource loader: {operation} refused while {_operation} runs");
            return false;
        }
        _operation = operation;
        return true;
    }

    /// <summary>Ends the running operation, then calls its callback (which may start the next one).</summary>
    private void End(Action callback)
    {
        _operation = ResourceOperation.None;
        SafeCall(callback, "callback");
    }

    private static void SafeCall(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"resource loader: exception in a {what}", ex);
        }
    }

    private void RunLater<T>(string what, Func<T> work, T fallback, Action<T> then) =>
        _background.Add(new BackgroundWork<T>(Engine.Time.FrameCount, what, work, fallback, then));

    private void PollBackground()
    {
        _backgroundStepping.AddRange(_background);
        var frame = Engine.Time.FrameCount;
        foreach (var work in _backgroundStepping)
        {
            if (_shutDown) break;
            if (_background.Contains(work) && work.TryComplete(frame)) _background.Remove(work);
        }
        _backgroundStepping.Clear();
    }

    // ---- local lists ----

    /// <summary>The read-write folder as a full path ending in a separator.</summary>
    private string ReadWriteRootFull => _readWriteRootFull ??= ResourceName.NormalizeRoot(ReadWritePath);

    /// <summary>The local lists, read now on the main thread if the background read has not delivered them yet.</summary>
    private LocalResourceState Local
    {
        get
        {
            if (_local != null) return _local;
            _local = LocalResourceState.Load(ReadOnlyPath, UsesReadWritePath ? ReadWriteRootFull : null, _session);
            // A background read still on its way is of no use now.
            _localLoadToken++;
            _localLoading = false;
            return _local;
        }
    }

    private void ForgetLocal()
    {
        _local = null;
        _localLoadToken++;
        _localLoading = false;
    }

    private void StartLocalLoad()
    {
        var readOnly = ReadOnlyPath;
        string? readWrite = UsesReadWritePath ? ReadWriteRootFull : null;
        var session = _session;
        var token = ++_localLoadToken;
        _localLoading = true;
        RunLater<LocalResourceState?>("reading the resource lists", () => LocalResourceState.Load(readOnly, readWrite, session), null, state =>
        {
            if (token != _localLoadToken) return;
            _localLoading = false;
            _local = state;
        });
    }

    /// <summary>Runs <paramref name="next"/> from the per-frame update once the local lists are read, on a later frame than now.</summary>
    private void WhenLocalReady(Action next)
    {
        _afterLocal = next;
        _afterLocalFrame = Engine.Time.FrameCount;
        if (_local == null && !_localLoading) StartLocalLoad();
    }

    // ---- events and downloads ----

    private EventService? Events() => _events.Target(Service<EventService>());

    private int StartDownload(string path, string uri, ResourceDownloadJob job)
    {
        var service = Service<DownloadService>();
        // The version list promises each file's length as served; a longer body is cut off as a failed attempt.
        var maxLength = job.Entry.CompressedLength;
        if (service != null) return service.AddObservedDownload(path, uri, job, this, maxLength);
        if (!_warnedNoDownloads)
        {
            _warnedNoDownloads = true;
            Log.Warning(LogChannel.Framework, "the resource loader finds no download service; it downloads on its own (no speed is reported)");
        }
        _ownDownloads ??= new DownloadQueue(null);
        _ownDownloads.Timeout = _downloadTimeout;
        return _ownDownloads.Add(path, uri, job, this, maxLength);
    }

    /// <summary>A fresh file name in the temp folder for one download attempt.</summary>
    private string NextTempPath() => Path.Combine(ReadWriteRootFull, TempFolderName, $"{_session}{++_tempCounter}.part");

    /// <summary>"{prefix}/{name}" with each segment of the name escaped.</summary>
    private string? ResourceUri(string name)
    {
        var prefix = UpdatePrefixUri;
        if (string.IsNullOrWhiteSpace(prefix)) return null;
        var segments = name.Split('/');
        for (var i = 0; i < segments.Length; i++) segments[i] = Uri.EscapeDataString(segments[i]);
        return prefix.TrimEnd('/') + "/" + string.Join('/', segments);
    }

    void IDownloadListener.OnDownloadStarted(DownloadTask task)
    {
        if (task.UserData is ResourceDownloadJob { IsVersionList: false } job) ResourceDownloadStarted(job);
    }

    void IDownloadListener.OnDownloadProgress(DownloadTask task)
    {
        if (task.UserData is ResourceDownloadJob { IsVersionList: false } job) ResourceDownloadProgress(job, task.ReportedLength);
    }

    void IDownloadListener.OnDownloadSucceeded(DownloadTask task)
    {
        if (task.UserData is not ResourceDownloadJob job || _shutDown) return;
        job.SerialId = 0;
        if (task.Length != job.Entry.CompressedLength || task.HashCode != job.Entry.CompressedHashCode)
        {
            var temp = task.DownloadPath;
            RunLater("deleting a bad download", () => ResourceFiles.TryDelete(temp), false, static _ => { });
            DownloadAttemptFailed(job, $"got {task.Length} bytes with hash {task.HashCode}, the version list gives {job.Entry.CompressedLength} bytes with hash {job.Entry.CompressedHashCode}");
            return;
        }
        if (job.IsVersionList) VersionListDownloaded(job, task.DownloadPath);
        else ResourceDownloaded(job, task.DownloadPath);
    }

    void IDownloadListener.OnDownloadFailed(DownloadTask task)
    {
        if (task.UserData is not ResourceDownloadJob job || _shutDown) return;
        job.SerialId = 0;
        DownloadAttemptFailed(job, task.Error ?? "unknown error");
    }

    private void DownloadAttemptFailed(ResourceDownloadJob job, string error)
    {
        if (job.IsVersionList) VersionListAttemptFailed(job, error);
        else ResourceAttemptFailed(job, error);
    }

    private enum ResourceOperation
    {
        None,
        InitResources,
        UpdateVersionList,
        VerifyResources,
        CheckResources,
        UpdateResources,
    }
}
