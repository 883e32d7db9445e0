namespace Trellis.FileSystem;

/// <summary>
/// Relative paths that cannot lead out of the folder they are joined to: '/' separators, no "." or ".." segments,
/// no empty segments, no rooted paths, drive letters, backslashes or control characters.
/// </summary>
internal static class RelativePathRules
{
    public static bool IsSafe(string? path, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the name is empty";
            return false;
        }
        if (path.Contains('\\'))
        {
            problem = "backslashes are not allowed";
            return false;
        }
        if (path.Contains(':'))
        {
            problem = "drive letters and ':' are not allowed";
            return false;
        }
        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            problem = "rooted paths are not allowed";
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
        foreach (var range in path.AsSpan().Split('/'))
        {
            var segment = path.AsSpan()[range];
            if (segment.Length == 0)
            {
                problem = "empty path segments are not allowed";
                return false;
            }
            if (segment is "." or "..")
            {
                problem = "'.' and '..' segments are not allowed";
                return false;
            }
        }
        return true;
    }

    /// <summary>Full path of a safe <paramref name="path"/> under <paramref name="rootFull"/> (full, ending in a separator); false if it would leave it.</summary>
    public static bool TryGetFullPath(string rootFull, string path, out string full, out string problem)
    {
        full = "";
        if (!IsSafe(path, out problem)) return false;
        var candidate = Path.GetFullPath(Path.Combine(rootFull, path));
        if (!candidate.StartsWith(rootFull, StringComparison.Ordinal))
        {
            problem = "the name leads out of the folder";
            return false;
        }
        full = candidate;
        return true;
    }

    /// <summary>The folder as a full path ending with a separator, so that a prefix test cannot match a sibling folder.</summary>
    public static string NormalizeRoot(string root)
    {
        var full = Path.GetFullPath(root);
        return Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
    }
}
