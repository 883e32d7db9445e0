using Cobble.Logging;

namespace Trellis.Resources;

public sealed partial class ResourceService
{
    /// <summary>
    /// Most bytes a version list may have, plain or as served (the version record's lengths above it are refused, and
    /// no download of it reads further). About 40,000 resources' worth: far above any list of this app.
    /// </summary>
    public const int MaxVersionListLength = 8 * 1024 * 1024;

    private UpdateVersionListCallbacks? _versionListCallbacks;

    /// <summary>
    /// Whether the local version list is of <paramref name="latestInternalResourceVersion"/>. Answers at once; the
    /// first call may read the loader's small list file if the background read has not delivered it yet.
    /// </summary>
    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion)
    {
        var list = Local.VersionList;
        return list != null && list.InternalResourceVersion == latestInternalResourceVersion
            ? CheckVersionListResult.Updated
            : CheckVersionListResult.NeedUpdate;
    }

    /// <summary>
    /// Downloads "{prefix}/version.json", checks it against the length and CRC-32 hash code the version server gave
    /// (the compressed values describe the file as served: gzip when they differ from the plain ones), and stores it
    /// in the read-write folder (written to a temp file, then renamed). Failed downloads are retried
    /// <see cref="UpdateRetryCount"/> times. The callbacks run on a later frame.
    /// </summary>
    public void UpdateVersionList(int versionListLength, int versionListHashCode, int versionListCompressedLength, int versionListCompressedHashCode, UpdateVersionListCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        if (!Begin(ResourceOperation.UpdateVersionList)) return;
        _versionListCallbacks = callbacks;
        var uri = ResourceUri(VersionListFileName);
        if (uri == null)
        {
            RunLater("version list update", static () => true, true, _ => VersionListDone(null, "", "there is no update prefix address"));
            return;
        }
        if (versionListLength < 0 || versionListCompressedLength < 0)
        {
            RunLater("version list update", static () => true, true, _ => VersionListDone(null, uri, "the version list's length is negative"));
            return;
        }
        if (versionListLength > MaxVersionListLength || versionListCompressedLength > MaxVersionListLength)
        {
            var error = $"the version list would be {Math.Max(versionListLength, versionListCompressedLength)} bytes, more than the {MaxVersionListLength} allowed";
            RunLater("version list update", static () => true, true, _ => VersionListDone(null, uri, error));
            return;
        }
        var expected = new VersionListEntry(VersionListFileName, null, versionListLength, versionListHashCode, versionListCompressedLength, versionListCompressedHashCode);
        var job = new ResourceDownloadJob(expected, uri, Path.Combine(ReadWriteRootFull, VersionListFileName), isVersionList: true);
        StartAttempt(job);
    }

    private void StartAttempt(ResourceDownloadJob job)
    {
        job.TempPath = NextTempPath();
        job.SerialId = StartDownload(job.TempPath, job.Uri, job);
        if (job.SerialId == 0) RunLater("a refused download", static () => true, true, _ => DownloadAttemptFailed(job, "the download could not be queued"));
    }

    private void VersionListDownloaded(ResourceDownloadJob job, string downloaded)
    {
        var entry = job.Entry;
        var final = job.FinalPath;
        RunLater<(VersionList? List, string? Error)>("storing the version list", () => StoreVersionList(downloaded, entry, final), (null, "storing failed"), result =>
        {
            if (result.Error != null) VersionListAttemptFailed(job, result.Error);
            else VersionListDone(result.List, job.Uri, null);
        });
    }

    // Background: the download's own length and hash are checked already.
    private static (VersionList? List, string? Error) StoreVersionList(string downloaded, VersionListEntry expected, string finalPath)
    {
        var bytes = ResourceFiles.TryRead(downloaded, out var problem);
        ResourceFiles.TryDelete(downloaded);
        if (bytes == null) return (null, problem ?? "the download vanished");
        if (expected.IsCompressed)
        {
            bytes = ResourceFiles.Inflate(bytes, expected.Length);
            if (bytes == null) return (null, "the compressed version list does not inflate to the expected length");
            if (bytes.Length != expected.Length || Crc32.Compute(bytes) != expected.HashCode)
                return (null, $"the inflated version list has {bytes.Length} bytes with hash {Crc32.Compute(bytes)}, expected {expected.Length} bytes with hash {expected.HashCode}");
        }
        var rejected = new List<string>();
        if (!VersionList.TryParse(bytes, out var list, out var error, rejected)) return (null, $"the version list is unusable: {error}");
        VersionList.LogRejected(rejected, "resource loader: version list: ");
        var writeError = ResourceFiles.WriteAtomically(finalPath, bytes);
        return writeError != null ? (null, $"cannot store the version list: {writeError}") : (list, null);
    }

    private void VersionListAttemptFailed(ResourceDownloadJob job, string error)
    {
        Log.Warning(LogChannel.Framework, $"resource loader: version list from '{job.Uri}' failed (attempt {job.RetryCount + 1}): {error}");
        if (job.RetryCount < _updateRetryCount && !_shutDown)
        {
            job.RetryCount++;
            StartAttempt(job);
            return;
        }
        VersionListDone(null, job.Uri, error);
    }

    private void VersionListDone(VersionList? list, string uri, string? error)
    {
        var callbacks = _versionListCallbacks!;
        _versionListCallbacks = null;
        if (error == null)
        {
            Local.VersionList = list;
            // A new list makes the last check stale.
            _checkedUpdates = null;
            var path = Path.Combine(ReadWriteRootFull, VersionListFileName);
            Log.Info(LogChannel.Framework, $"resource loader: version list {list!.InternalResourceVersion} stored ({list.Count} resources)");
            End(() => callbacks.Success(path, uri));
            return;
        }
        Log.Error(LogChannel.Framework, $"resource loader: the version list could not be updated from '{uri}': {error}");
        End(() => callbacks.Failure?.Invoke(uri, error));
    }
}
