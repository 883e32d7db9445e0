using Cobble.Logging;
using Trellis.Events;

namespace Trellis.Download;

/// <summary>
/// Queue of file downloads over HTTP. <see cref="AddDownload"/> queues one and answers its serial id; up to
/// <see cref="AgentCount"/> run at once in the background, the rest wait in order. Each download writes
/// "path.download" and renames it over the path once complete. What happens comes back as events fired on
/// the main thread from this service's per-frame update, never inside the call: <see cref="DownloadStarted"/>,
/// <see cref="DownloadUpdated"/> (at most once a frame), <see cref="DownloadSucceeded"/> or <see cref="DownloadFailed"/>.
/// The resource loader runs its downloads through here too, so <see cref="CurrentSpeed"/> covers them.
/// </summary>
public sealed class DownloadService : FrameworkService, IShutdownListener, IDownloadListener
{
    /// <summary>Stall limit when the scene gives none.</summary>
    public const float DefaultTimeout = 30f;

    private DownloadQueue? _queue;
    private int _agentCount = 3;
    private float _timeout = DefaultTimeout;
    private readonly ServiceEvents _events = new(nameof(DownloadService));

    /// <summary>How many downloads run at once (scene field; at least 1).</summary>
    public int AgentCount
    {
        get => _agentCount;
        set
        {
            _agentCount = Math.Max(1, value);
            if (_queue != null) _queue.AgentCount = _agentCount;
        }
    }

    /// <summary>Seconds without any data after which a download fails (scene field; 0 or less means the default).</summary>
    public float Timeout
    {
        get => _timeout;
        set
        {
            _timeout = value > 0 && float.IsFinite(value) ? value : DefaultTimeout;
            if (_queue != null) _queue.Timeout = _timeout;
        }
    }

    public int TotalAgentCount => Queue.TotalAgentCount;
    public int FreeAgentCount => Queue.FreeAgentCount;
    public int WorkingAgentCount => Queue.WorkingAgentCount;

    /// <summary>Downloads queued and not yet taken by an agent.</summary>
    public int WaitingTaskCount => Queue.WaitingTaskCount;

    /// <summary>Bytes per second received over about the last second, all downloads together.</summary>
    public float CurrentSpeed => Queue.CurrentSpeed;

    private DownloadQueue Queue => _queue ??= new DownloadQueue(this) { AgentCount = _agentCount, Timeout = _timeout };

    /// <summary>
    /// Queues a download of <paramref name="downloadUri"/> into the file <paramref name="downloadPath"/> (folders are made
    /// as needed, an existing file is replaced on success) and answers its serial id. <paramref name="userData"/> comes
    /// back in every event of the download. A malformed address is reported as a failure like any other.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri, object? userData = null)
    {
        if (string.IsNullOrWhiteSpace(downloadPath))
        {
            Log.Error(LogChannel.Framework, $"download of '{downloadUri}' refused: no download path");
            return 0;
        }
        return Queue.Add(downloadPath, downloadUri ?? "", userData);
    }

    /// <summary>The resource loader's way in: the same queue and events, plus its own listener and the length the file may have.</summary>
    internal int AddObservedDownload(string downloadPath, string downloadUri, object? userData, IDownloadListener observer, long maxLength) =>
        Queue.Add(downloadPath, downloadUri, userData, observer, maxLength);

    /// <summary>Drops a waiting download or cancels a running one; no further events come for it. False if unknown.</summary>
    public bool RemoveDownload(int serialId) => Queue.Remove(serialId);

    /// <summary>Drops every waiting download and cancels the running ones.</summary>
    public void RemoveAllDownloads() => Queue.RemoveAll();

    public void OnFrameworkShutdown() => _queue?.Shutdown();

    protected override void OnFrame() => _queue?.Update(Engine.Time.UnscaledDeltaTime, Engine.Time.RealTimeSinceStartup);

    protected override void OnDestroyed()
    {
        _queue?.Shutdown();
        base.OnDestroyed();
    }

    void IDownloadListener.OnDownloadStarted(DownloadTask task)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DownloadStarted>();
        e.SerialId = task.SerialId;
        e.DownloadPath = task.DownloadPath;
        e.DownloadUri = task.DownloadUri;
        e.CurrentLength = task.ReportedLength;
        e.UserData = task.UserData;
        events.Fire(this, e);
    }

    void IDownloadListener.OnDownloadProgress(DownloadTask task)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DownloadUpdated>();
        e.SerialId = task.SerialId;
        e.DownloadPath = task.DownloadPath;
        e.DownloadUri = task.DownloadUri;
        e.CurrentLength = task.ReportedLength;
        e.UserData = task.UserData;
        events.Fire(this, e);
    }

    void IDownloadListener.OnDownloadSucceeded(DownloadTask task)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DownloadSucceeded>();
        e.SerialId = task.SerialId;
        e.DownloadPath = task.DownloadPath;
        e.DownloadUri = task.DownloadUri;
        e.CurrentLength = task.Length;
        e.UserData = task.UserData;
        events.Fire(this, e);
    }

    void IDownloadListener.OnDownloadFailed(DownloadTask task)
    {
        Log.Warning(LogChannel.Framework, $"download of '{task.DownloadUri}' failed: {task.Error}");
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DownloadFailed>();
        e.SerialId = task.SerialId;
        e.DownloadPath = task.DownloadPath;
        e.DownloadUri = task.DownloadUri;
        e.ErrorMessage = task.Error ?? "";
        e.UserData = task.UserData;
        events.Fire(this, e);
    }

    private EventService? Events() => _events.Target(Service<EventService>());
}
