namespace Trellis.Resources;

/// <summary>What a resource check found: the resources to download, and the index after stale files were dropped.</summary>
internal sealed class ResourceCheckOutcome
{
    public ResourceCheckOutcome(VersionList index) => Index = index;

    public VersionList Index { get; }

    public List<VersionListEntry> Updates { get; } = [];

    public int RemovedCount { get; set; }

    public long UpdateTotalLength { get; set; }

    public long UpdateTotalCompressedLength { get; set; }

    /// <summary>Set when the index changed and was written (or failed to be: then the reason).</summary>
    public bool IndexChanged { get; set; }

    public string? IndexSaveError { get; set; }
}
