using Cobble.Logging;

namespace Trellis.Download;

/// <summary>
/// Downloads files over HTTP, a limited number at a time (the agents), the rest waiting in order. Network and
/// disk work runs on the thread pool; <see cref="Update"/> on the main thread starts waiting tasks, reports
/// progress and hands out outcomes, so listeners hear everything on the main thread, never inside
/// <see cref="Add"/>. Steady-state frames allocate nothing.
/// </summary>
internal sealed class DownloadQueue
{
    private readonly HttpClient _client;
    private readonly IDownloadListener? _listener;
    private readonly List<DownloadTask> _waiting = [];
    private readonly List<DownloadTask> _working = [];
    // Listeners may add or remove downloads while they are told about one; the frame walks this copy.
    private readonly List<DownloadTask> _stepping = [];
    private readonly DownloadSpeedMeter _speed = new();
    private int _nextSerialId;
    private bool _shutDown;
    // The engine's unscaled clock at the last update: the stall limit runs on while the game is paused, and
    // a test moves it by stepping frames.
    private double _now;

    public DownloadQueue(IDownloadListener? listener)
    {
        _listener = listener;
        _client = HttpFileFetcher.SharedClient;
    }

    /// <summary>How many downloads run at once; a change applies to the next start.</summary>
    public int AgentCount { get; set; } = 3;

    /// <summary>Seconds of the engine's unscaled time without any data (headers or body) after which a download fails.</summary>
    public float Timeout { get; set; } = 30f;

    public int TotalAgentCount => Math.Max(1, AgentCount);
    public int WorkingAgentCount => _working.Count;
    public int FreeAgentCount => Math.Max(0, TotalAgentCount - _working.Count);
    public int WaitingTaskCount => _waiting.Count;

    /// <summary>Bytes per second received over about the last second.</summary>
    public float CurrentSpeed => _speed.BytesPerSecond;

    /// <summary>
    /// Queues a download of <paramref name="downloadUri"/> into <paramref name="downloadPath"/>; returns its serial id (0 once
    /// shut down). A body longer than <paramref name="maxLength"/> bytes (when 0 or more) fails the download.
    /// </summary>
    public int Add(string downloadPath, string downloadUri, object? userData, IDownloadListener? observer = null, long maxLength = -1)
    {
        if (_shutDown)
        {
            Log.Warning(LogChannel.Framework, $"download of '{downloadUri}' refused: the downloads are shut down");
            return 0;
        }
        var task = new DownloadTask(++_nextSerialId, downloadPath, downloadUri, userData, observer, maxLength);
        _waiting.Add(task);
        return task.SerialId;
    }

    /// <summary>Drops a waiting download or cancels a running one (its failure is not reported). False if unknown.</summary>
    public bool Remove(int serialId)
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].SerialId != serialId) continue;
            _waiting.RemoveAt(i);
            return true;
        }
        for (var i = 0; i < _working.Count; i++)
        {
            if (_working[i].SerialId != serialId) continue;
            _working[i].Cancellation.Cancel();
            _working.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Drops every waiting download and cancels the running ones.</summary>
    public void RemoveAll()
    {
        _waiting.Clear();
        foreach (var task in _working) task.Cancellation.Cancel();
        _working.Clear();
    }

    /// <summary>Main thread, once a frame, with the frame's unscaled step and the engine's unscaled clock.</summary>
    public void Update(float realDeltaTime, double now)
    {
        if (_shutDown) return;
        _now = now;
        long arrived = 0;
        _stepping.AddRange(_working);
        foreach (var task in _stepping)
        {
            if (!_working.Contains(task)) continue;
            // Read the outcome flag before the count, so the count is final for a finished task.
            var finished = task.Finished;
            var received = task.Received;
            if (received != task.ReportedLength)
            {
                arrived += Math.Max(0, received - task.ReportedLength);
                task.ReportedLength = received;
                Notify(task, static (l, t) => l.OnDownloadProgress(t));
            }
            if (!finished)
            {
                WatchStall(task);
                continue;
            }
            if (!_working.Remove(task)) continue;
            task.Cancellation.Dispose();
            if (task.Error == null) Notify(task, static (l, t) => l.OnDownloadSucceeded(t));
            else Notify(task, static (l, t) => l.OnDownloadFailed(t));
        }
        _stepping.Clear();
        _speed.Add(arrived, realDeltaTime);

        while (_waiting.Count > 0 && _working.Count < TotalAgentCount && !_shutDown)
        {
            var task = _waiting[0];
            _waiting.RemoveAt(0);
            _working.Add(task);
            task.LastSignAt = _now;
            task.SeenSigns = 0;
            var timeout = StallLimit;
            _ = Task.Run(() => HttpFileFetcher.RunAsync(_client, task, timeout));
            Notify(task, static (l, t) => l.OnDownloadStarted(t));
        }
    }

    private float StallLimit => Timeout > 0 ? Timeout : 30f;

    /// <summary>Cancels a running download that has shown no sign of life for the stall limit.</summary>
    private void WatchStall(DownloadTask task)
    {
        var signs = task.Signs;
        if (signs != task.SeenSigns)
        {
            task.SeenSigns = signs;
            task.LastSignAt = _now;
            return;
        }
        if (task.Stalled || _now - task.LastSignAt < StallLimit) return;
        task.MarkStalled();
        task.Cancellation.Cancel();
    }

    private void Notify(DownloadTask task, Action<IDownloadListener, DownloadTask> call)
    {
        try
        {
            if (_listener != null) call(_listener, task);
            if (task.Observer != null) call(task.Observer, task);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"exception while reporting download #{task.SerialId} of '{task.DownloadUri}'", ex);
        }
    }

    /// <summary>Cancels everything; the queue takes no more downloads.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        RemoveAll();
    }
}
