using Cobble.Logging;

namespace Trellis.Resources;

/// <summary>
/// What the loader knows from disk: the copy of the server's version list and the index of files in the
/// read-write folder, and the package manifest shipped in the read-only folder. Read once, off the main thread
/// where possible; afterwards the main thread owns it.
/// </summary>
internal sealed class LocalResourceState
{
    private LocalResourceState(string readWriteRoot, VersionList? versionList, VersionList index, VersionList? package)
    {
        ReadWriteRoot = readWriteRoot;
        VersionList = versionList;
        Index = index;
        Package = package;
    }

    /// <summary>The read-write folder this state was read from (full, ending in a separator).</summary>
    public string ReadWriteRoot { get; }

    /// <summary>The copy of the server's version list, or null when there is none (or it is unreadable).</summary>
    public VersionList? VersionList { get; set; }

    /// <summary>Files the loader wrote to the read-write folder and checked; an asset named here wins over the shipped one.</summary>
    public VersionList Index { get; set; }

    /// <summary>The shipped resources, or null when the app ships no manifest.</summary>
    public VersionList? Package { get; }

    /// <summary>
    /// Reads the lists; the read-write ones only when <paramref name="readWriteRoot"/> is given, and then clears away
    /// unfinished downloads of earlier runs (this run's temp files start with <paramref name="sessionPrefix"/>). Never throws.
    /// </summary>
    public static LocalResourceState Load(string readOnlyRoot, string? readWriteRoot, string sessionPrefix)
    {
        var package = ReadList(Path.Combine(readOnlyRoot, ResourceService.VersionListFileName), "package manifest");
        VersionList? versionList = null;
        var index = new VersionList();
        if (readWriteRoot != null)
        {
            ResourceFiles.ClearFolder(Path.Combine(readWriteRoot, ResourceService.TempFolderName), sessionPrefix);
            versionList = ReadList(Path.Combine(readWriteRoot, ResourceService.VersionListFileName), "local version list");
            index = ReadList(Path.Combine(readWriteRoot, ResourceService.LocalIndexFileName), "index of downloaded resources") ?? new VersionList();
        }
        return new LocalResourceState(readWriteRoot ?? "", versionList, index, package);
    }

    private static VersionList? ReadList(string path, string what)
    {
        var bytes = ResourceFiles.TryRead(path, out var problem, ResourceService.MaxVersionListLength);
        if (bytes == null)
        {
            if (problem != null) Log.Warning(LogChannel.Framework, $"resource loader: cannot read the {what} '{path}': {problem}");
            return null;
        }
        var rejected = new List<string>();
        if (!VersionList.TryParse(bytes, out var list, out var error, rejected))
        {
            Log.Warning(LogChannel.Framework, $"resource loader: the {what} '{path}' is unusable ({error}); ignored");
            return null;
        }
        VersionList.LogRejected(rejected, $"resource loader: {what} '{path}': ");
        return list;
    }
}
