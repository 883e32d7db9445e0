using Cobble.Logging;

namespace Trellis.Resources;

public sealed partial class ResourceService
{
    private readonly VerifiedResources _verified = new();

    /// <summary>Downloaded resources that have passed their check in this run and now replace the shipped files.</summary>
    public int VerifiedCount => _verified.Count;

    /// <summary>True when <paramref name="assetName"/> loads from the read-write folder (a verified download) rather than the shipped folder.</summary>
    public bool IsDownloaded(string assetName) => _verified.Contains(ResourceName.FromAssetName(assetName ?? ""));

    /// <summary>Puts the verified downloads in front of the engine's asset store (updatable modes only).</summary>
    private void InstallRedirect()
    {
        if (!UsesReadWritePath || IsDestroyed) return;
        _verified.IsActive ??= () => UsesReadWritePath;
        var assets = Engine.Assets;
        if (assets.Redirect == _verified) return;
        if (assets.Redirect != null) Log.Warning(LogChannel.Framework, "resource loader: the asset store had another redirect; the verified downloads take its place");
        assets.Redirect = _verified;
    }

    private void RemoveRedirect()
    {
        if (Engine.Assets.Redirect == _verified) Engine.Assets.Redirect = null;
    }

    /// <summary>A downloaded resource passed its check: from now on it is read instead of the shipped file.</summary>
    private void Verified(VersionListEntry entry)
    {
        if (!ResourceName.TryGetFullPath(ReadWriteRootFull, entry.Name, out var full, out _)) return;
        _verified.Add(entry.Name, full);
        InstallRedirect();
    }
}
