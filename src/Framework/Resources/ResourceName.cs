using Trellis.FileSystem;

namespace Trellis.Resources;

/// <summary>
/// Rules for resource names: relative paths inside the asset tree with '/' ("GameMain/Configs/DefaultConfig.txt").
/// A name from a version list becomes a file path under the read-write folder, so anything that could
/// lead out of it ("..", rooted paths, drive letters, backslashes, empty segments) is refused, and so are
/// the names of the loader's own files there.
/// </summary>
public static class ResourceName
{
    /// <summary>Prefix the app's asset names carry ("Assets/GameMain/..."); the loader's names start below it.</summary>
    public const string AssetTreePrefix = "Assets/";

    /// <summary>True when <paramref name="name"/> is usable as a resource name; otherwise says why not.</summary>
    public static bool IsValid(string? name, out string problem)
    {
        if (!RelativePathRules.IsSafe(name, out problem)) return false;
        var slash = name!.IndexOf('/');
        var first = slash < 0 ? name.AsSpan() : name.AsSpan(0, slash);
        if (!IsReserved(first)) return true;
        problem = $"'{first}' is a file of the resource loader";
        return false;
    }

    /// <summary>The loader's name for an asset the app names either way: "Assets/GameMain/x.txt" and "GameMain/x.txt" are the same (as in the engine's store).</summary>
    public static string FromAssetName(string assetName) =>
        assetName.StartsWith(AssetTreePrefix, StringComparison.Ordinal) ? assetName[AssetTreePrefix.Length..] : assetName;

    /// <summary>Full path of a valid name under <paramref name="rootFull"/> (a full path ending in a separator); false if it would leave it.</summary>
    internal static bool TryGetFullPath(string rootFull, string name, out string full, out string problem)
    {
        full = "";
        return IsValid(name, out problem) && RelativePathRules.TryGetFullPath(rootFull, name, out full, out problem);
    }

    /// <summary>The folder as a full path ending with a separator.</summary>
    internal static string NormalizeRoot(string root) => RelativePathRules.NormalizeRoot(root);

    // Case-insensitive: on Windows "Version.json" would be the same file.
    private static bool IsReserved(ReadOnlySpan<char> firstSegment) =>
        firstSegment.Equals(ResourceService.VersionListFileName, StringComparison.OrdinalIgnoreCase) ||
        firstSegment.Equals(ResourceService.LocalIndexFileName, StringComparison.OrdinalIgnoreCase) ||
        firstSegment.Equals(ResourceService.TempFolderName, StringComparison.OrdinalIgnoreCase);
}
