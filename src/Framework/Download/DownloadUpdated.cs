using Trellis.Events;

namespace Trellis.Download;

/// <summary>More bytes of a download arrived (at most once a frame per download).</summary>
public sealed class DownloadUpdated : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DownloadUpdated));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    /// <summary>The file the download writes.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Bytes received so far.</summary>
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
