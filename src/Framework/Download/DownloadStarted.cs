using Trellis.Events;

namespace Trellis.Download;

/// <summary>A download left the waiting queue and its request went out.</summary>
public sealed class DownloadStarted : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DownloadStarted));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    /// <summary>The file the download writes.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Bytes received so far (0: downloads start afresh).</summary>
    public long CurrentLength { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        CurrentLength = 0;
        UserData = null;
    }
}
