using System.Text;
using Trellis.Download;
using Trellis.Events;
using Trellis.Resources;
using Trellis.Tests.Support;

namespace Trellis.Tests.Resources;

/// <summary>
/// A headless framework with the event, download and resource services in updatable mode, a loopback resource
/// server, a shipped asset folder and a read-write folder in a fresh temp directory, and a log of the loader's events.
/// </summary>
internal sealed class ResourceRig : IDisposable
{
    private readonly bool _ownsServer;
    private readonly bool _ownsFolder;

    public ResourceRig(TestHttpServer? server = null, string? folder = null, bool withDownloadService = true)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "trellis-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetsPath);
        Directory.CreateDirectory(ReadWritePath);
        _ownsServer = server == null;
        Server = server ?? new TestHttpServer();
        Host = new FrameworkHost(AssetsPath);
        Events = Host.Add<EventService>();
        if (withDownloadService)
        {
            Downloads = Host.Add<DownloadService>();
            Downloads.Timeout = 3f;
        }
        Resources = Host.Add<ResourceService>();
        Resources.ResourceMode = ResourceMode.Updatable;
        Resources.ReadWritePath = ReadWritePath;
        Resources.UpdatePrefixUri = Server.Prefix;
        Subscribe<ResourceVerifyStarted>(ResourceVerifyStarted.EventId, e => $"verify-start {e.Count} {e.TotalLength}");
        Subscribe<ResourceVerifySucceeded>(ResourceVerifySucceeded.EventId, e => $"verify-ok {e.Name}");
        Subscribe<ResourceVerifyFailed>(ResourceVerifyFailed.EventId, e => $"verify-bad {e.Name}");
        Subscribe<ResourceUpdateStarted>(ResourceUpdateStarted.EventId, e => $"start {e.Name} retry={e.RetryCount}");
        Subscribe<ResourceUpdateChanged>(ResourceUpdateChanged.EventId, e => $"changed {e.Name} {e.CurrentLength}/{e.CompressedLength}");
        Subscribe<ResourceUpdateSucceeded>(ResourceUpdateSucceeded.EventId, e => $"success {e.Name} {e.Length}");
        Subscribe<ResourceUpdateFailed>(ResourceUpdateFailed.EventId, e => $"failure {e.Name} retry={e.RetryCount}/{e.TotalRetryCount}");
        Subscribe<ResourceUpdateAllCompleted>(ResourceUpdateAllCompleted.EventId, _ => "all-complete");
    }

    public string Folder { get; }
    public string AssetsPath => Path.Combine(Folder, "Assets");
    public string ReadWritePath => Path.Combine(Folder, "rw");
    public TestHttpServer Server { get; }
    public FrameworkHost Host { get; }
    public EventService Events { get; }
    public DownloadService? Downloads { get; }
    public ResourceService Resources { get; }

    /// <summary>The loader's events in dispatch order, as short lines.</summary>
    public List<string> Log { get; } = [];

    /// <summary>Runs frames, letting real time pass for the network, until <paramref name="condition"/> holds.</summary>
    public void WaitUntil(Func<bool> condition, double seconds = 15) => RealTimeFrames.Until(Host.Engine, condition, seconds);

    /// <summary>Runs frames until every queued event is dispatched.</summary>
    public void DrainEvents() => WaitUntil(() => Events.QueuedCount == 0);

    /// <summary>Puts the files and their version list on the server; answers the list's bytes (for its length and hash).</summary>
    public byte[] Publish(int version, params (string Name, byte[] Content)[] files)
    {
        foreach (var (name, content) in files) Server.Serve(name, content);
        var list = new VersionList(version, files.Select(f => VersionListEntry.FromContent(f.Name, f.Content)));
        return PublishList(list);
    }

    public byte[] PublishList(VersionList list)
    {
        var bytes = list.ToJson();
        Server.Serve(ResourceService.VersionListFileName, bytes);
        return bytes;
    }

    /// <summary>Ships files in the asset folder with a package manifest naming them.</summary>
    public void Ship(params (string Name, byte[] Content)[] files)
    {
        foreach (var (name, content) in files)
        {
            var path = Path.Combine(AssetsPath, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
        }
        var manifest = new VersionList(0, files.Select(f => VersionListEntry.FromContent(f.Name, f.Content)));
        File.WriteAllBytes(Path.Combine(AssetsPath, ResourceService.VersionListFileName), manifest.ToJson());
    }

    public string ReadWriteFile(string name) => Path.Combine(ReadWritePath, name);

    /// <summary>Runs the whole update chain the way the app's procedures do and answers what each step reported.</summary>
    public ChainResult RunChain(int latestVersion, byte[] listBytes, bool ignoreOtherVariant = false)
    {
        var result = new ChainResult { VersionCheck = Resources.CheckVersionList(latestVersion) };
        if (result.VersionCheck == CheckVersionListResult.NeedUpdate)
        {
            bool? listUpdated = null;
            Resources.UpdateVersionList(listBytes.Length, Crc32.Compute(listBytes), listBytes.Length, Crc32.Compute(listBytes),
                new UpdateVersionListCallbacks((_, _) => listUpdated = true, (_, error) =>
                {
                    listUpdated = false;
                    result.Error = error;
                }));
            WaitUntil(() => listUpdated != null);
            result.VersionListUpdated = listUpdated!.Value;
            if (!result.VersionListUpdated) return result;
        }
        bool? verified = null;
        Resources.VerifyResources(64 * 1024, ok => verified = ok);
        WaitUntil(() => verified != null);
        result.Verified = verified!.Value;

        var checkedNow = false;
        Resources.CheckResources(ignoreOtherVariant, (_, removed, count, length, compressed) =>
        {
            (result.RemovedCount, result.UpdateCount, result.UpdateTotalLength, result.UpdateTotalCompressedLength) = (removed, count, length, compressed);
            checkedNow = true;
        });
        WaitUntil(() => checkedNow);

        bool? updated = null;
        Resources.UpdateResources((group, ok) =>
        {
            result.Group = group;
            updated = ok;
        });
        WaitUntil(() => updated != null);
        result.Updated = updated!.Value;
        DrainEvents();
        return result;
    }

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Content of <paramref name="length"/> bytes that differs per <paramref name="seed"/>.</summary>
    public static byte[] Filler(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private void Subscribe<T>(int id, Func<T, string> describe) where T : EventRecord =>
        Events.Subscribe(id, (_, e) => Log.Add(describe((T)e)));

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsServer) Server.Dispose();
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow runner; the temp folder is cleaned by the system.
        }
    }
}

/// <summary>What each step of the update chain reported.</summary>
internal sealed class ChainResult
{
    public CheckVersionListResult VersionCheck { get; set; }
    public bool VersionListUpdated { get; set; }
    public string? Error { get; set; }
    public bool Verified { get; set; }
    public int RemovedCount { get; set; }
    public int UpdateCount { get; set; }
    public long UpdateTotalLength { get; set; }
    public long UpdateTotalCompressedLength { get; set; }
    public bool Updated { get; set; }
    public ResourceGroupInfo? Group { get; set; }
}
