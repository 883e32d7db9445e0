namespace Trellis.Resources;

/// <summary>
/// Progress of a group of resources to update. There is one group, named "" (every resource of the list);
/// the counts cover the resources that the last check found out of date.
/// </summary>
public sealed class ResourceGroupInfo
{
    internal ResourceGroupInfo(string name) => Name = name;

    public string Name { get; }

    /// <summary>Resources the group had to update.</summary>
    public int TotalCount { get; internal set; }

    /// <summary>Of those, updated and in place.</summary>
    public int ReadyCount { get; internal set; }

    public long TotalLength { get; internal set; }

    public long ReadyLength { get; internal set; }

    public long TotalCompressedLength { get; internal set; }

    public long ReadyCompressedLength { get; internal set; }

    /// <summary>True once every resource of the group is in place.</summary>
    public bool Ready => ReadyCount >= TotalCount;

    /// <summary>Share of the download done, 0 to 1 by compressed bytes (1 for an empty group).</summary>
    public float Progress => TotalCompressedLength > 0 ? (float)ReadyCompressedLength / TotalCompressedLength : Ready ? 1f : 0f;

    internal void Reset(int count, long length, long compressedLength)
    {
        TotalCount = count;
        TotalLength = length;
        TotalCompressedLength = compressedLength;
        ReadyCount = 0;
        ReadyLength = 0;
        ReadyCompressedLength = 0;
    }
}
