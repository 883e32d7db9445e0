namespace Trellis.Resources;

/// <summary>Whether the local version list matches the newest resource version.</summary>
public enum CheckVersionListResult
{
    /// <summary>The local list is of the newest version; no list download is needed.</summary>
    Updated,

    /// <summary>There is no local list, it is unreadable, or it is of another version.</summary>
    NeedUpdate,
}
