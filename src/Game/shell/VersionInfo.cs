namespace TesselGame;

/// <summary>
/// The version server's answer for this platform: whether the installed app must be replaced, the newest resource
/// version, where the resources are served from and the length and hash of the version list. Member names match the
/// property names exactly; a new record has every text absent, every number 0 and every bool false.
/// </summary>
public sealed class VersionInfo
{
    /// <summary>Most bytes a version server's answer may have: a record is a few hundred; anything longer is refused unread.</summary>
    public const int MaxRecordLength = 64 * 1024;

    /// <summary>The installed app is too old and must be replaced from the store.</summary>
    public bool ForceUpdateGame { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? LatestGameVersion { get; set; }

    /// <summary>Carried; not read.</summary>
    public int InternalGameVersion { get; set; }

    /// <summary>The newest resource version; the resource loader compares it with its own version list.</summary>
    public int InternalResourceVersion { get; set; }

    /// <summary>Address prefix of the resource server.</summary>
    public string? UpdatePrefixUri { get; set; }

    /// <summary>Length in bytes of the version list file.</summary>
    public int VersionListLength { get; set; }

    /// <summary>CRC-32 of the version list file, as a signed integer.</summary>
    public int VersionListHashCode { get; set; }

    /// <summary>Length in bytes of the version list as served (compressed or not).</summary>
    public int VersionListCompressedLength { get; set; }

    /// <summary>CRC-32 of the version list as served.</summary>
    public int VersionListCompressedHashCode { get; set; }
}
