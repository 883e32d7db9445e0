using Trellis.Events;

namespace Trellis.Download;

/// <summary>A download failed: no connection, an error status, the connection cut short, a stall past the time limit, or a disk error. Whatever was at <see cref="DownloadPath"/> before stays as it was.</summary>
public sealed class DownloadFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DownloadFailed));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    /// <summary>The file the download writes.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Why it failed, for logs.</summary>
    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        ErrorMessage = "";
        UserData = null;
    }
}
