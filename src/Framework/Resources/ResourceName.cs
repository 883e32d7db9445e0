using Trellis.FileSystem;

namespace Trellis.Resources;

/// <summary>
/// Rules for resource names: relative paths inside the asset tree with '/' ("GameMain/Configs/DefaultConfig.txt").
/// A name from a version list becomes a file path under the read-write folder, so anything that could
/// lead out of it ("..", rooted paths, drive letters, backslashes, empty segments) is refused, and so is
/// whatever some desktop the game ships to would store under another name or not at all (a segment ending
/// in a dot or a space, a device name such as CON or com1.txt, the characters &lt; &gt; " | ? *), and the
/// names of the loader's own files there in any letter case (its lists, its temp folder, "*.tmp").
/// </summary>
public static class ResourceName
{
    /// <summary>Prefix the app's asset names carry ("Assets/GameMain/..."); the loader's names start below it.</summary>
    public const string AssetTreePrefix = "Assets/";

    /// <summary>True when <paramref name="name"/> is usable as a resource name; otherwise says why not.</summary>
    public static bool IsValid(string? name, out string problem)
    {
        if (!RelativePathRules.IsSafe(name, out problem)) return false;
        if (name!.AsSpan().IndexOfAny(WindowsForbidden) >= 0)
        {
            problem = "the characters < > \" | ? * are not allowed";
            return false;
        }
        foreach (var range in name.AsSpan().Split('/'))
        {
            var segment = name.AsSpan()[range];
            if (segment[^1] is '.' or ' ')
            {
                problem = "a segment ending in a dot or a space is stored without it on Windows";
                return false;
            }
            if (IsDeviceName(segment))
            {
                problem = $"'{segment}' is a device name on Windows";
                return false;
            }
        }
        var slash = name!.IndexOf('/');
        var first = slash < 0 ? name.AsSpan() : name.AsSpan(0, slash);
        if (IsReserved(first) || name.EndsWith(TempSuffix, StringComparison.OrdinalIgnoreCase))
        {
            problem = $"'{(IsReserved(first) ? first : name)}' is a file of the resource loader";
            return false;
        }
        return true;
    }

    /// <summary>A name from outside, safe to put in a log line: control characters escaped, at most 160 characters.</summary>
    public static string ForLog(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        const int Max = 160;
        var builder = new System.Text.StringBuilder(Math.Min(name.Length, Max) + 8);
        foreach (var ch in name)
        {
            if (builder.Length >= Max)
            {
                builder.Append('…');
                break;
            }
            if (char.IsControl(ch) || char.IsSurrogate(ch)) builder.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else builder.Append(ch);
        }
        return builder.ToString();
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

    // The loader writes "name.tmp" beside every file it puts in place.
    private const string TempSuffix = ".tmp";

    private static readonly System.Buffers.SearchValues<char> WindowsForbidden = System.Buffers.SearchValues.Create("<>\"|?*");

    private static readonly string[] DeviceNames = ["CON", "PRN", "AUX", "NUL"];

    /// <summary>CON, PRN, AUX, NUL, COM1-9 and LPT1-9, alone or before an extension ("nul.txt", "Com1.tar.gz"), any case.</summary>
    private static bool IsDeviceName(ReadOnlySpan<char> segment)
    {
        var dot = segment.IndexOf('.');
        var stem = (dot < 0 ? segment : segment[..dot]).TrimEnd(' ');
        foreach (var device in DeviceNames)
        {
            if (stem.Equals(device, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return stem.Length == 4 && stem[3] is >= '1' and <= '9' &&
            (stem[..3].Equals("COM", StringComparison.OrdinalIgnoreCase) || stem[..3].Equals("LPT", StringComparison.OrdinalIgnoreCase));
    }

    // Case-insensitive: on Windows "Version.json" would be the same file.
    private static bool IsReserved(ReadOnlySpan<char> firstSegment) =>
        firstSegment.Equals(ResourceService.VersionListFileName, StringComparison.OrdinalIgnoreCase) ||
        firstSegment.Equals(ResourceService.LocalIndexFileName, StringComparison.OrdinalIgnoreCase) ||
        firstSegment.Equals(ResourceService.TempFolderName, StringComparison.OrdinalIgnoreCase);
}
