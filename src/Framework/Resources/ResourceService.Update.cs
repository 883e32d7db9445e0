using Cobble.Logging;
using Trellis.Events;

namespace Trellis.Resources;

public sealed partial class ResourceService
{
    private readonly List<ResourceDownloadJob> _jobs = [];
    private readonly ResourceGroupInfo _group = new(DefaultGroupName);
    private Action<ResourceGroupInfo, bool>? _updateComplete;
    private List<VersionListEntry>? _failedUpdates;
    private bool _indexChangedByUpdate;

    /// <summary>The update progress of the one resource group ("", every resource).</summary>
    public ResourceGroupInfo DefaultGroup => _group;

    /// <summary>Resources of the running update still waiting for or in a download.</summary>
    public int UpdatingCount => _jobs.Count;

    /// <summary>
    /// Downloads every resource the last <see cref="CheckResources"/> found out of date from "{prefix}/{name}", up to
    /// <see cref="UpdateRetryCount"/> retries each. A file goes to a temp folder first, is checked against the version
    /// list's length and hash (a mismatch counts as a failed attempt), inflated when stored compressed, and renamed into
    /// place. Fires <see cref="ResourceUpdateStarted"/>, <see cref="ResourceUpdateChanged"/>, <see cref="ResourceUpdateSucceeded"/>,
    /// <see cref="ResourceUpdateFailed"/> and finally <see cref="ResourceUpdateAllCompleted"/>; <paramref name="complete"/>
    /// gets the group and whether every resource arrived, on a later frame. Resources that failed stay due, so a later
    /// call tries them again.
    /// </summary>
    public void UpdateResources(Action<ResourceGroupInfo, bool> complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        if (!Begin(ResourceOperation.UpdateResources)) return;
        _updateComplete = complete;
        _failedUpdates = [];
        _indexChangedByUpdate = false;
        var due = _checkedUpdates;
        if (due == null)
        {
            Log.Error(LogChannel.Framework, "resource loader: update asked before a resource check; nothing to update");
            _group.Reset(0, 0, 0);
            RunLater("resource update", static () => true, true, _ => FinishUpdate(false));
            return;
        }
        long length = 0, compressed = 0;
        foreach (var e in due)
        {
            length += e.Length;
            compressed += e.CompressedLength;
        }
        _group.Reset(due.Count, length, compressed);
        if (due.Count > 0 && string.IsNullOrWhiteSpace(UpdatePrefixUri))
        {
            Log.Error(LogChannel.Framework, "resource loader: there is no update prefix address; nothing can be downloaded");
            RunLater("resource update", static () => true, true, _ => FinishUpdate(false));
            return;
        }
        foreach (var entry in due)
        {
            if (!ResourceName.TryGetFullPath(ReadWriteRootFull, entry.Name, out var final, out var problem))
            {
                // Names are checked when a list is read; this is the last guard before the disk.
                Log.Error(LogChannel.Framework, $"resource loader: resource '{entry.Name}' skipped: {problem}");
                _failedUpdates.Add(entry);
                continue;
            }
            var job = new ResourceDownloadJob(entry, ResourceUri(entry.Name)!, final, isVersionList: false);
            _jobs.Add(job);
            StartAttempt(job);
        }
        if (_jobs.Count == 0) RunLater("resource update", static () => true, true, _ => AllJobsDone());
    }

    private void ResourceDownloadStarted(ResourceDownloadJob job)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<ResourceUpdateStarted>();
        e.Name = job.Entry.Name;
        e.DownloadPath = job.FinalPath;
        e.DownloadUri = job.Uri;
        e.CurrentLength = 0;
        e.CompressedLength = job.Entry.CompressedLength;
        e.RetryCount = job.RetryCount;
        events.Fire(this, e);
    }

    private void ResourceDownloadProgress(ResourceDownloadJob job, long received)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<ResourceUpdateChanged>();
        e.Name = job.Entry.Name;
        e.DownloadPath = job.FinalPath;
        e.DownloadUri = job.Uri;
        e.CurrentLength = received;
        e.CompressedLength = job.Entry.CompressedLength;
        events.Fire(this, e);
    }

    private void ResourceDownloaded(ResourceDownloadJob job, string downloaded)
    {
        var entry = job.Entry;
        var final = job.FinalPath;
        RunLater("installing a resource", () => ResourceFiles.Install(downloaded, entry, final), "installing failed", error =>
        {
            if (error != null)
            {
                ResourceAttemptFailed(job, error);
                return;
            }
            Local.Index.Set(entry);
            Verified(entry);
            _indexChangedByUpdate = true;
            _group.ReadyCount++;
            _group.ReadyLength += entry.Length;
            _group.ReadyCompressedLength += entry.CompressedLength;
            var events = Events();
            if (events != null)
            {
                var e = RecordPool.Acquire<ResourceUpdateSucceeded>();
                e.Name = entry.Name;
                e.DownloadPath = final;
                e.DownloadUri = job.Uri;
                e.Length = entry.Length;
                e.CompressedLength = entry.CompressedLength;
                events.Fire(this, e);
            }
            JobDone(job);
        });
    }

    private void ResourceAttemptFailed(ResourceDownloadJob job, string error)
    {
        var retryLimit = _updateRetryCount;
        Log.Warning(LogChannel.Framework, $"resource loader: update of '{job.Entry.Name}' from '{job.Uri}' failed (attempt {job.RetryCount + 1} of {retryLimit + 1}): {error}");
        var events = Events();
        if (events != null)
        {
            var e = RecordPool.Acquire<ResourceUpdateFailed>();
            e.Name = job.Entry.Name;
            e.DownloadUri = job.Uri;
            e.RetryCount = Math.Min(job.RetryCount, retryLimit);
            e.TotalRetryCount = retryLimit;
            e.ErrorMessage = error;
            events.Fire(this, e);
        }
        if (job.RetryCount < retryLimit)
        {
            job.RetryCount++;
            StartAttempt(job);
            return;
        }
        _failedUpdates!.Add(job.Entry);
        JobDone(job);
    }

    private void JobDone(ResourceDownloadJob job)
    {
        _jobs.Remove(job);
        if (_jobs.Count == 0) AllJobsDone();
    }

    private void AllJobsDone()
    {
        if (_indexChangedByUpdate) SaveIndex("the update", _ => FinishUpdate(true));
        else FinishUpdate(true);
    }

    private void FinishUpdate(bool ran)
    {
        var failed = _failedUpdates ?? [];
        var success = ran && failed.Count == 0;
        // What failed is still due; what arrived is not.
        _checkedUpdates = ran ? failed : _checkedUpdates;
        _failedUpdates = null;
        if (ran) Log.Info(LogChannel.Framework, $"resource loader: update finished, {_group.ReadyCount} of {_group.TotalCount} resources in place");
        Events()?.Fire(this, RecordPool.Acquire<ResourceUpdateAllCompleted>());
        var complete = _updateComplete!;
        _updateComplete = null;
        End(() => complete(_group, success));
    }
}
