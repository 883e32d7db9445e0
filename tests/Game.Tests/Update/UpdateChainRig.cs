using System.Text;
using System.Text.Json;
using Trellis.Resources;
using TesselGame.Tests.Chain;

namespace TesselGame.Tests.Update;

/// <summary>
/// The real app in updatable mode against a loopback version and resource server: a copy of the shipped assets whose
/// build record points the version check at the server, a read-write folder of its own, and helpers that publish a
/// resource version (files, their version list and the version record). A second rig on the same folder is the next
/// start of the same installation. Another version server (the DevServer) can be named by its CheckVersionUrl.
/// </summary>
internal sealed class UpdateChainRig : IDisposable
{
    /// <summary>Where the version record is served, {0} standing for the platform's name.</summary>
    public const string VersionPath = "version/{0}/version.json";

    /// <summary>The folder the resources are served under.</summary>
    public const string ResourcePrefix = "res";

    private readonly TempFolder? _ownFolder;
    private readonly bool _ownsServer;

    public UpdateChainRig(TestHttpServer? server = null, string? folder = null, string? checkVersionUrl = null)
    {
        if (folder == null)
        {
            _ownFolder = new TempFolder("tessel-update-");
            folder = _ownFolder.Path;
        }
        Folder = folder;
        _ownsServer = server == null;
        Server = server ?? new TestHttpServer();
        Assets = new AssetsCopy();
        var buildInfo = File.ReadAllText(Path.Combine(Assets.Root, "GameMain/Configs/BuildInfo.json"));
        var url = checkVersionUrl ?? $"{Server.Prefix}/{VersionPath}";
        buildInfo = System.Text.RegularExpressions.Regex.Replace(buildInfo, "\"CheckVersionUrl\": \"[^\"]*\"", $"\"CheckVersionUrl\": \"{url}\"");
        Assert.Contains(url, buildInfo);
        Assets.Write("GameMain/Configs/BuildInfo.json", buildInfo);
        Host = new ChainHost(folder, Assets.Root);
    }

    public string Folder { get; }
    public TestHttpServer Server { get; }
    public AssetsCopy Assets { get; }
    public ChainHost Host { get; }

    /// <summary>The loader's read-write folder.</summary>
    public string ReadWritePath => Path.Combine(Folder, "resources");

    /// <summary>The path of the version record for this machine.</summary>
    public static string VersionRecordPath => string.Format(VersionPath, ProcedureCheckVersion.GetPlatformPath());

    public ResourceService Resources => Host.RootComponent<ResourceService>();

    /// <summary>Loads the Launcher scene and sets its loader to updatable mode with this rig's folder, before the first frame.</summary>
    public void Start(int retryCount = 1)
    {
        Host.LoadLauncher();
        var resources = Resources;
        resources.ResourceMode = ResourceMode.Updatable;
        resources.ReadWritePath = ReadWritePath;
        resources.UpdateRetryCount = retryCount;
    }

    /// <summary>Serves the files, their version list of <paramref name="version"/> and the version record naming both.</summary>
    public byte[] Publish(int version, params (string Name, byte[] Content)[] files) =>
        PublishList(new VersionList(version, files.Select(f => VersionListEntry.FromContent(f.Name, f.Content))), files);

    /// <summary>Serves a version list as it is (its entries may say other than the files) with the files and the version record.</summary>
    public byte[] PublishList(VersionList list, params (string Name, byte[] Content)[] files)
    {
        foreach (var (name, content) in files) Server.Serve($"{ResourcePrefix}/{name}", content);
        var listBytes = list.ToJson();
        Server.Serve($"{ResourcePrefix}/{ResourceService.VersionListFileName}", listBytes);
        Server.Serve(VersionRecordPath, VersionRecord(list.InternalResourceVersion, listBytes));
        return listBytes;
    }

    /// <summary>The version server's answer for a list: plain (not compressed), resources under the prefix folder.</summary>
    public byte[] VersionRecord(int version, byte[] listBytes, bool forceUpdate = false)
    {
        var hash = Crc32.Compute(listBytes);
        var record = new Dictionary<string, object>
        {
            ["ForceUpdateGame"] = forceUpdate,
            ["LatestGameVersion"] = "1.0.0",
            ["InternalGameVersion"] = 1,
            ["InternalResourceVersion"] = version,
            // Backslashes are turned into slashes by the version check.
            ["UpdatePrefixUri"] = $"{Server.Prefix}\\{ResourcePrefix}",
            ["VersionListLength"] = listBytes.Length,
            ["VersionListHashCode"] = hash,
            ["VersionListCompressedLength"] = listBytes.Length,
            ["VersionListCompressedHashCode"] = hash,
        };
        return JsonSerializer.SerializeToUtf8Bytes(record);
    }

    /// <summary>The current procedure as its type, or null.</summary>
    public T? Procedure<T>() where T : ProcedureBase => GameEntry.Procedure?.GetProcedure<T>();

    /// <summary>The dialog form opened by a failing step, or null while none is open.</summary>
    public DialogForm? OpenDialog() =>
        GameEntry.UI?.GetForm(AssetUtility.GetUIFormAsset(UpdateFailureDialog.DialogFormAssetName))?.Logic as DialogForm;

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Content of <paramref name="length"/> bytes that differs per <paramref name="seed"/>.</summary>
    public static byte[] Filler(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        Host.Dispose();
        Assets.Dispose();
        if (_ownsServer) Server.Dispose();
        _ownFolder?.Dispose();
    }
}
