namespace Cobble.Assets;

/// <summary>
/// Checks asset paths: relative to the asset folder, forward slashes, and never leading out of it.
/// Anything that could name a file elsewhere ("..", rooted paths, drive letters, backslashes) is refused.
/// </summary>
internal static class AssetPath
{
    private const string RootPrefix = "Assets/";

    /// <summary>
    /// The path relative to the asset folder. Game code often names assets from the project's
    /// top ("Assets/GameMain/UI/Logo.png"); that leading folder name is the root itself.
    /// </summary>
    public static string Canonical(string? path) =>
        path != null && path.StartsWith(RootPrefix, StringComparison.Ordinal) ? path[RootPrefix.Length..] : path ?? "";

    /// <summary>True when <paramref name="path"/> is an acceptable asset path; otherwise says why not.</summary>
    public static bool IsValid(string? path, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the path is empty";
            return false;
        }
        if (path.Contains('\\'))
        {
            problem = "backslashes are not allowed (use '/')";
            return false;
        }
        if (path.Contains(':'))
        {
            problem = "drive letters and ':' are not allowed";
            return false;
        }
        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            problem = "rooted paths are not allowed (paths are relative to the asset folder)";
            return false;
        }
        foreach (var ch in path)
        {
            if (char.IsControl(ch))
            {
                problem = "control characters are not allowed";
                return false;
            }
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                problem = "empty path segments are not allowed";
                return false;
            }
            if (segment == "..")
            {
                problem = "'..' would leave the asset folder";
                return false;
            }
            if (segment == ".")
            {
                problem = "'.' segments are not allowed";
                return false;
            }
        }
        return true;
    }

    /// <summary>Full file-system path of a valid asset path; checks once more that it stays under <paramref name="rootFull"/>.</summary>
    public static bool TryGetFullPath(string rootFull, string path, out string full, out string problem)
    {
        full = "";
        if (!IsValid(path, out problem)) return false;
        full = Path.GetFullPath(Path.Combine(rootFull, path));
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
        {
            problem = "the path leads out of the asset folder";
            full = "";
            return false;
        }
        return true;
    }

    /// <summary>The root as a full path ending with a separator, so that a prefix test cannot match "AssetsOther".</summary>
    public static string NormalizeRoot(string root)
    {
        var full = Path.GetFullPath(root);
        return Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
    }
}
