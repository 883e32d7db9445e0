using System.Globalization;
using System.Net.Http.Headers;
using Cobble.Logging;
using Trellis.Events;

namespace Trellis.WebRequests;

/// <summary>
/// Queue of HTTP requests. <see cref="AddWebRequest"/> queues a GET (no body) or a POST (with a body);
/// up to <see cref="TotalAgentCount"/> requests run at once on background tasks, higher priority first,
/// then first come, first served. Results come back as events fired from this service's per-frame
/// update on the main thread, never inside the call that queued the request: started, succeeded (2xx, with
/// the body) or failed (connection error, non-2xx status, or the time limit passed). The time limit runs in
/// real time from the moment an agent takes the request. Call it from the main thread.
/// </summary>
public sealed class WebRequestService : FrameworkService
{
    /// <summary>Time limit of a request when neither the request nor <see cref="Timeout"/> says otherwise.</summary>
    public const float DefaultTimeout = 30f;

    private const string DefaultPostContentType = "application/octet-stream";

    // One client for the whole process: it pools connections; the time limit is ours, per request.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<WebRequestTask> _waiting = [];
    private readonly List<WebRequestTask> _working = [];
    private readonly List<WebRequestTask> _finished = [];
    private readonly List<WebRequestTask> _delivering = [];
    private readonly List<Task> _running = [];
    private readonly Lock _finishedLock = new();
    private volatile bool _anyFinished;
    private int _nextSerialId;
    private long _nextSequence;
    private readonly ServiceEvents _events = new(nameof(WebRequestService));
    private float _timeout = DefaultTimeout;
    private int _agentCount = 2;

    /// <summary>How many requests may run at once (scene field; at least 1).</summary>
    public int AgentCount
    {
        get => _agentCount;
        set => _agentCount = Math.Max(1, value);
    }

    /// <summary>Time limit in real seconds for requests that do not give their own; values of 0 or less mean the default.</summary>
    public float Timeout
    {
        get => _timeout;
        set => _timeout = value > 0 && float.IsFinite(value) ? value : DefaultTimeout;
    }

    public int TotalAgentCount => _agentCount;

    public int WorkingAgentCount => _working.Count;

    public int FreeAgentCount => Math.Max(0, _agentCount - _working.Count);

    /// <summary>Requests queued and not yet taken by an agent.</summary>
    public int WaitingTaskCount => _waiting.Count;

    /// <summary>
    /// Queues a request and answers its serial id. GET when <paramref name="postData"/> is null, POST otherwise
    /// (with <paramref name="contentType"/>, default "application/octet-stream"). <paramref name="userData"/>
    /// comes back in every event of the request. <paramref name="timeoutSeconds"/> overrides <see cref="Timeout"/>.
    /// A malformed address is reported as a failure like any other. With <paramref name="maxResponseLength"/> (0 or more) an
    /// answer whose body is longer fails, and no more than that is read. With <paramref name="readBody"/> false the
    /// body is not read at all: status and headers alone decide, and a success carries an empty body.
    /// </summary>
    public int AddWebRequest(string uri, byte[]? postData = null, string? contentType = null, object? userData = null, int priority = 0, float? timeoutSeconds = null, long maxResponseLength = -1, bool readBody = true)
    {
        var timeout = timeoutSeconds is { } t && t > 0 && float.IsFinite(t) ? t : _timeout;
        var task = new WebRequestTask(++_nextSerialId, _nextSequence++, uri ?? "", postData, contentType, userData, priority, timeout, maxResponseLength) { ReadBody = readBody };
        // Higher priority first; equal priorities keep their order.
        var index = _waiting.Count;
        while (index > 0 && _waiting[index - 1].Priority < priority) index--;
        _waiting.Insert(index, task);
        return task.SerialId;
    }

    /// <summary>Drops a waiting request or cancels a running one; no further event of it is fired. False when the id is unknown or done.</summary>
    public bool RemoveWebRequest(int serialId)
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
            Cancel(_working[i]);
            _working.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Drops every waiting and running request; answers how many there were.</summary>
    public int RemoveAllWebRequests()
    {
        var count = _waiting.Count + _working.Count;
        _waiting.Clear();
        foreach (var task in _working) Cancel(task);
        _working.Clear();
        return count;
    }

    /// <summary>Completes when every request started so far has finished on its agent (tests).</summary>
    internal Task RequestsSettled()
    {
        lock (_finishedLock) return Task.WhenAll(_running.ToArray());
    }

    protected override void OnFrame()
    {
        if (_anyFinished) DeliverFinished();
        if (_working.Count > 0) EnforceTimeLimits();
        while (_waiting.Count > 0 && _working.Count < _agentCount) StartNext();
    }

    protected override void OnDestroyed()
    {
        RemoveAllWebRequests();
        base.OnDestroyed();
    }

    private void StartNext()
    {
        var task = _waiting[0];
        _waiting.RemoveAt(0);
        _working.Add(task);
        task.Cancellation = new CancellationTokenSource();
        task.StartedAt = Engine.Time.RealTimeSinceStartup;

        var events = Events();
        if (events != null)
        {
            var started = RecordPool.Acquire<WebRequestStarted>();
            started.SerialId = task.SerialId;
            started.WebRequestUri = task.Uri;
            started.UserData = task.UserData;
            events.Fire(this, started);
        }

        var run = Task.Run(() => RunAsync(task));
        lock (_finishedLock)
        {
            _running.RemoveAll(static r => r.IsCompleted);
            _running.Add(run);
        }
    }

    /// <summary>
    /// Time limits run on the engine's unscaled clock: they keep running while the game is paused (time scale
    /// 0), as real time does, and a test moves them by stepping frames instead of waiting.
    /// </summary>
    private void EnforceTimeLimits()
    {
        var now = Engine.Time.RealTimeSinceStartup;
        foreach (var task in _working)
        {
            if (task.TimedOut || now - task.StartedAt < task.TimeoutSeconds) continue;
            task.TimedOut = true;
            StopAgent(task);
        }
    }

    // Background: never touches the service's lists except through the hand-over.
    private async Task RunAsync(WebRequestTask task)
    {
        var token = task.Cancellation!.Token;
        try
        {
            using var request = new HttpRequestMessage(task.PostData == null ? HttpMethod.Get : HttpMethod.Post, new Uri(task.Uri, UriKind.Absolute));
            if (task.PostData != null)
            {
                var content = new ByteArrayContent(task.PostData);
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(string.IsNullOrEmpty(task.ContentType) ? DefaultPostContentType : task.ContentType);
                request.Content = content;
            }
            var limited = task.MaxResponseLength >= 0;
            var headersOnly = limited || !task.ReadBody;
            using var response = await SharedClient.SendAsync(request, headersOnly ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) task.Error = string.Create(CultureInfo.InvariantCulture, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            else if (!task.ReadBody) task.ResponseBytes = [];
            else if (!limited) task.ResponseBytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            else
            {
                var body = await ReadLimitedAsync(response.Content, task.MaxResponseLength, token).ConfigureAwait(false);
                if (body != null) task.ResponseBytes = body;
                else
                {
                    task.AnswerTooLong = true;
                    task.Error = string.Create(CultureInfo.InvariantCulture, $"the answer is longer than the {task.MaxResponseLength} bytes allowed");
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested && task.TimedOut)
        {
            task.Error = string.Create(CultureInfo.InvariantCulture, $"no answer within the time limit of {task.TimeoutSeconds:0.###} s");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            task.Error = "the request was removed";
        }
        catch (Exception ex)
        {
            task.Error = ex.Message;
        }
        lock (_finishedLock)
        {
            _finished.Add(task);
            _anyFinished = true;
        }
    }

    /// <summary>The body, or null when it has more than <paramref name="max"/> bytes (read no further than one byte past it).</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long max, CancellationToken token)
    {
        if (content.Headers.ContentLength > max) return null;
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                var count = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
                if (count == 0) return body.ToArray();
                if (body.Length + count > max) return null;
                body.Write(buffer, 0, count);
            }
        }
    }

    private void DeliverFinished()
    {
        lock (_finishedLock)
        {
            _delivering.AddRange(_finished);
            _finished.Clear();
            _anyFinished = false;
        }
        foreach (var task in _delivering)
        {
            task.Cancellation?.Dispose();
            task.Cancellation = null;
            if (task.Removed) continue;
            _working.Remove(task);
            Deliver(task);
        }
        _delivering.Clear();
    }

    private void Deliver(WebRequestTask task)
    {
        var events = Events();
        if (events == null) return;
        if (task.Error == null)
        {
            var succeeded = RecordPool.Acquire<WebRequestSucceeded>();
            succeeded.SerialId = task.SerialId;
            succeeded.WebRequestUri = task.Uri;
            succeeded.UserData = task.UserData;
            succeeded.SetWebResponseBytes(task.ResponseBytes ?? []);
            events.Fire(this, succeeded);
        }
        else
        {
            Log.Warning(LogChannel.Framework, $"web request {task.SerialId} to '{LogText.Outside(task.Uri)}' failed: {LogText.Outside(task.Error)}");
            var failed = RecordPool.Acquire<WebRequestFailed>();
            failed.SerialId = task.SerialId;
            failed.WebRequestUri = task.Uri;
            failed.ErrorMessage = task.Error;
            failed.UserData = task.UserData;
            failed.AnswerTooLong = task.AnswerTooLong;
            events.Fire(this, failed);
        }
    }

    private static void Cancel(WebRequestTask task)
    {
        task.Removed = true;
        StopAgent(task);
    }

    private static void StopAgent(WebRequestTask task)
    {
        try
        {
            task.Cancellation?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished and handed back; nothing left to stop.
        }
    }

    private EventService? Events() => _events.Target(Service<EventService>());
}
