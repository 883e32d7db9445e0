using Cobble.Assets;

namespace Trellis.Resources;

/// <summary>
/// The downloaded resources that have passed their check in this run: verified against the index at start, or
/// checked against the version list when they were installed. The engine's asset store asks here first for every
/// asset, so a verified copy in the read-write folder replaces the shipped file, and a file that has not passed
/// (still unverified, or found damaged) is never read. Main thread only.
/// </summary>
internal sealed class VerifiedResources : IAssetRedirect
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>Whether the downloads take part at all (the loader's mode may change); null: always.</summary>
    public Func<bool>? IsActive { get; set; }

    public int Count => _files.Count;

    public bool Contains(string name) => _files.ContainsKey(name);

    /// <summary>Takes a resource in once its file at <paramref name="fullPath"/> has passed.</summary>
    public void Add(string name, string fullPath) => _files[name] = fullPath;

    public void Remove(string name) => _files.Remove(name);

    public void Clear() => _files.Clear();

    /// <summary>Drops every resource the index no longer names (deleted by a check or a failed verification).</summary>
    public void KeepOnly(VersionList index)
    {
        List<string>? gone = null;
        foreach (var name in _files.Keys)
        {
            if (!index.Contains(name)) (gone ??= []).Add(name);
        }
        if (gone == null) return;
        foreach (var name in gone) _files.Remove(name);
    }

    public bool TryRedirect(string path, out string fullPath)
    {
        fullPath = "";
        return _files.Count > 0 && (IsActive?.Invoke() ?? true) && _files.TryGetValue(path, out fullPath!);
    }
}
