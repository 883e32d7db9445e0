using Trellis.Events;

namespace Trellis.Resources;

/// <summary>More bytes of a resource download arrived.</summary>
public sealed class ResourceUpdateChanged : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceUpdateChanged));

    public override int Id => EventId;

    /// <summary>The resource name.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Where the resource will be stored.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Bytes received so far in this attempt.</summary>
    public long CurrentLength { get; internal set; }

    /// <summary>Bytes to download.</summary>
    public long CompressedLength { get; internal set; }

    public override void Clear()
    {
        Name = "";
        DownloadPath = "";
        DownloadUri = "";
        CurrentLength = 0;
        CompressedLength = 0;
    }
}
