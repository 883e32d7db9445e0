using Cobble.Logging;

namespace Trellis.Resources;

public sealed partial class ResourceService
{
    // The resources the last check found out of date; UpdateResources downloads these.
    private List<VersionListEntry>? _checkedUpdates;

    /// <summary>
    /// Compares the version list with what is at hand: a resource is current when the index of downloaded files or the
    /// package manifest has it with the listed length and hash. Downloaded files the list no longer names, or whose
    /// shipped copy is now the current one, are deleted. With <paramref name="ignoreOtherVariant"/>, resources of a
    /// variant other than <see cref="CurrentVariant"/> are left out. <paramref name="complete"/> runs on a later frame.
    /// </summary>
    public void CheckResources(bool ignoreOtherVariant, CheckResourcesCallback complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        if (!Begin(ResourceOperation.CheckResources)) return;
        WhenLocalReady(() => StartCheck(ignoreOtherVariant, complete));
    }

    private void StartCheck(bool ignoreOtherVariant, CheckResourcesCallback complete)
    {
        var list = Local.VersionList;
        if (list == null || !UsesReadWritePath)
        {
            Log.Error(LogChannel.Framework, UsesReadWritePath
                ? "resource loader: there is no version list to check against; update it first"
                : "resource loader: checking resources outside the updatable modes; nothing to check");
            _checkedUpdates = [];
            End(() => complete(0, 0, 0, 0, 0));
            return;
        }
        var index = Local.Index.Copy();
        var package = Local.Package;
        var variant = CurrentVariant;
        var root = ReadWriteRootFull;
        RunLater<ResourceCheckOutcome?>("checking resources", () => Check(list, index, package, variant, ignoreOtherVariant, root), null, outcome =>
        {
            outcome ??= new ResourceCheckOutcome(Local.Index);
            Local.Index = outcome.Index;
            _verified.KeepOnly(outcome.Index);
            _checkedUpdates = outcome.Updates;
            if (outcome.IndexSaveError != null) Log.Error(LogChannel.Framework, $"resource loader: could not save the resource index: {outcome.IndexSaveError}");
            Log.Info(LogChannel.Framework, $"resource loader: check found {outcome.Updates.Count} resources to update ({outcome.UpdateTotalCompressedLength} bytes), removed {outcome.RemovedCount}");
            End(() => complete(0, outcome.RemovedCount, outcome.Updates.Count, outcome.UpdateTotalLength, outcome.UpdateTotalCompressedLength));
        });
    }

    // Background, on copies: nothing here touches the service.
    private static ResourceCheckOutcome Check(VersionList list, VersionList index, VersionList? package, string? variant, bool ignoreOtherVariant, string root)
    {
        var outcome = new ResourceCheckOutcome(index);
        foreach (var entry in list.Resources)
        {
            if (ignoreOtherVariant && entry.Variant != null && !string.Equals(entry.Variant, variant, StringComparison.Ordinal)) continue;
            var downloaded = index.TryGet(entry.Name, out var local);
            if (downloaded && local.SameContentAs(entry)) continue;
            if (package != null && package.TryGet(entry.Name, out var shipped) && shipped.SameContentAs(entry))
            {
                // The shipped copy is current; a different downloaded one would hide it.
                if (downloaded && Drop(index, entry.Name, root, outcome)) outcome.RemovedCount++;
                continue;
            }
            if (downloaded) Drop(index, entry.Name, root, outcome);
            outcome.Updates.Add(entry);
            outcome.UpdateTotalLength += entry.Length;
            outcome.UpdateTotalCompressedLength += entry.CompressedLength;
        }
        foreach (var stale in index.Resources.Where(e => !list.Contains(e.Name)).ToList())
        {
            if (Drop(index, stale.Name, root, outcome)) outcome.RemovedCount++;
        }
        if (outcome.IndexChanged) outcome.IndexSaveError = ResourceFiles.WriteAtomically(Path.Combine(root, LocalIndexFileName), index.ToJson());
        return outcome;
    }

    /// <summary>Takes a downloaded file out of the index and off the disk.</summary>
    private static bool Drop(VersionList index, string name, string root, ResourceCheckOutcome outcome)
    {
        if (!index.Remove(name)) return false;
        outcome.IndexChanged = true;
        if (ResourceName.TryGetFullPath(root, name, out var full, out _) && File.Exists(full)) ResourceFiles.TryDelete(full);
        return true;
    }
}
