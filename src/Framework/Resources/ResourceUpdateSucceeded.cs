using Trellis.Events;

namespace Trellis.Resources;

/// <summary>A resource was downloaded, checked against the version list and put in place.</summary>
public sealed class ResourceUpdateSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceUpdateSucceeded));

    public override int Id => EventId;

    /// <summary>The resource name.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Where the resource is stored.</summary>
    public string DownloadPath { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Its length in bytes.</summary>
    public long Length { get; internal set; }

    /// <summary>Bytes downloaded.</summary>
    public long CompressedLength { get; internal set; }

    public override void Clear()
    {
        Name = "";
        DownloadPath = "";
        DownloadUri = "";
        Length = 0;
        CompressedLength = 0;
    }
}
