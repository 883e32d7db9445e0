using Trellis.Events;

namespace Trellis.Resources;

/// <summary>An attempt to download a resource began.</summary>
public sealed class ResourceUpdateStarted : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceUpdateStarted));

    public override int Id => EventId;

    /// <summary>The resource name.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Where the resource will be stored.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Bytes already received (0: every attempt starts afresh).</summary>
    public long CurrentLength { get; internal set; }

    /// <summary>Bytes to download.</summary>
    public long CompressedLength { get; internal set; }

    /// <summary>Attempts made before this one.</summary>
    public int RetryCount { get; internal set; }

    public override void Clear()
    {
        Name = "";
        DownloadPath = "";
        DownloadUri = "";
        CurrentLength = 0;
        CompressedLength = 0;
        RetryCount = 0;
    }
}
