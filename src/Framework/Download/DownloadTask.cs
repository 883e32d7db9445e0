namespace Trellis.Download;

/// <summary>
/// One file download. The main thread owns the bookkeeping; the worker writes only the received count
/// (atomically) and, last of all, the outcome followed by <see cref="Finished"/>.
/// </summary>
internal sealed class DownloadTask
{
    private long _received;
    private long _signs;
    private volatile bool _finished;
    private volatile bool _stalled;

    public DownloadTask(int serialId, string downloadPath, string downloadUri, object? userData, IDownloadListener? observer, long maxLength = -1)
    {
        MaxLength = maxLength;
        SerialId = serialId;
        DownloadPath = downloadPath;
        DownloadUri = downloadUri;
        UserData = userData;
        Observer = observer;
    }

    public int SerialId { get; }
    public string DownloadPath { get; }
    public string DownloadUri { get; }
    public object? UserData { get; }

    /// <summary>A listener of this task alone (the resource loader's), heard after the queue's own.</summary>
    public IDownloadListener? Observer { get; }

    /// <summary>Most bytes the body may have; a longer one is cut off and fails the download. Below 0: no limit.</summary>
    public long MaxLength { get; }

    public CancellationTokenSource Cancellation { get; } = new();

    /// <summary>Bytes received so far; safe to read from any thread.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Main thread: the byte count last handed to listeners.</summary>
    public long ReportedLength { get; set; }

    /// <summary>True once the worker is done; the outcome fields below are then final.</summary>
    public bool Finished => _finished;

    /// <summary>Why the download failed, or null after success.</summary>
    public string? Error { get; private set; }

    /// <summary>Length and CRC-32 hash code of the file written, after success.</summary>
    public long Length { get; private set; }

    public int HashCode { get; private set; }

    /// <summary>Worker: how many signs of life (headers, body chunks) arrived; the stall limit watches it.</summary>
    public long Signs => Interlocked.Read(ref _signs);

    /// <summary>Main thread: <see cref="Signs"/> when the queue last saw it change, and the queue's clock then.</summary>
    public long SeenSigns { get; set; } = -1;

    public double LastSignAt { get; set; }

    /// <summary>Set by the main thread, before cancelling, when the stall limit ran out.</summary>
    public bool Stalled => _stalled;

    internal void MarkStalled() => _stalled = true;

    internal void AddSign() => Interlocked.Increment(ref _signs);

    internal void AddReceived(long count)
    {
        Interlocked.Add(ref _received, count);
        Interlocked.Increment(ref _signs);
    }

    internal void ResetReceived() => Interlocked.Exchange(ref _received, 0);

    internal void Succeed(long length, int hashCode)
    {
        Length = length;
        HashCode = hashCode;
        _finished = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        _finished = true;
    }
}
