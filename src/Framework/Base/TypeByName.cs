namespace Trellis;

/// <summary>Finds a type named in a scene (helpers, procedures) among the loaded assemblies, the app's included.</summary>
internal static class TypeByName
{
    /// <summary>The type of this full (or assembly-qualified) name, or null. A nested type may be written with '.' or '+'.</summary>
    public static Type? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        name = name.Trim();
        try
        {
            var direct = Type.GetType(name, throwOnError: false);
            if (direct != null) return direct;
        }
        catch (Exception)
        {
            // A malformed assembly part; the search of loaded assemblies below may still find the name.
        }
        var found = Search(name);
        if (found != null) return found;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? Search(string.Concat(name.AsSpan(0, dot), "+", name.AsSpan(dot + 1))) : null;
    }

    private static Type? Search(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = assembly.GetType(fullName, throwOnError: false);
            if (t != null) return t;
        }
        return null;
    }
}
