namespace Trellis.Resources;

/// <summary>One file the loader downloads (a resource or the version list), across its attempts.</summary>
internal sealed class ResourceDownloadJob
{
    public ResourceDownloadJob(VersionListEntry entry, string uri, string finalPath, bool isVersionList)
    {
        Entry = entry;
        Uri = uri;
        FinalPath = finalPath;
        IsVersionList = isVersionList;
    }

    /// <summary>What the file must be: its length and hash, plain and as downloaded.</summary>
    public VersionListEntry Entry { get; }

    public string Uri { get; }

    /// <summary>Where the checked file goes.</summary>
    public string FinalPath { get; }

    public bool IsVersionList { get; }

    /// <summary>Attempts made before the current one.</summary>
    public int RetryCount { get; set; }

    /// <summary>The file the current attempt downloads into (in the loader's temp folder).</summary>
    public string TempPath { get; set; } = "";

    /// <summary>Serial id of the current attempt's download; 0 when none runs.</summary>
    public int SerialId { get; set; }
}
