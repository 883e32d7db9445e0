namespace Trellis.WebRequests;

/// <summary>One queued request: filled on the main thread, run by a background agent, finished on the main thread.</summary>
internal sealed class WebRequestTask
{
    public WebRequestTask(int serialId, long sequence, string uri, byte[]? postData, string? contentType, object? userData, int priority, float timeoutSeconds, long maxResponseLength = -1)
    {
        MaxResponseLength = maxResponseLength;
        SerialId = serialId;
        Sequence = sequence;
        Uri = uri;
        PostData = postData;
        ContentType = contentType;
        UserData = userData;
        Priority = priority;
        TimeoutSeconds = timeoutSeconds;
    }

    public int SerialId { get; }
    public long Sequence { get; }
    public string Uri { get; }
    public byte[]? PostData { get; }
    public string? ContentType { get; }
    public object? UserData { get; }
    public int Priority { get; }
    public float TimeoutSeconds { get; }

    /// <summary>Most bytes the answer's body may have; a longer one fails the request. Below 0: no limit.</summary>
    public long MaxResponseLength { get; }

    /// <summary>False: the body is not read; status and headers decide.</summary>
    public bool ReadBody { get; init; } = true;

    /// <summary>Set on the main thread when the task starts; cancelled by the time limit or by removal.</summary>
    public CancellationTokenSource? Cancellation { get; set; }

    /// <summary>The engine's unscaled clock when an agent took the task; the time limit counts from here.</summary>
    public double StartedAt { get; set; }

    /// <summary>Set on the main thread, before the cancellation, when the time limit ran out.</summary>
    public volatile bool TimedOut;

    /// <summary>Set on the main thread when the request was removed; its result is then dropped.</summary>
    public bool Removed { get; set; }

    // Written by the agent before it hands the task back (the hand-over lock orders them).
    public byte[]? ResponseBytes { get; set; }
    public string? Error { get; set; }

    /// <summary>The answer arrived but was longer than <see cref="MaxResponseLength"/>.</summary>
    public bool AnswerTooLong { get; set; }
}
