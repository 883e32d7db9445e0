using Trellis.Events;

namespace Trellis.Download;

/// <summary>A download finished and its file is in place under <see cref="DownloadPath"/>.</summary>
public sealed class DownloadSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DownloadSucceeded));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    /// <summary>The file the download writes.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Length of the file written.</summary>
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
