/*
 * Offers a folder's files for download and tells the client what to expect. A client first asks
 * for the version record, whose handler rebuilds the catalog; the version list is then answered
 * from that stored catalog, so its bytes fit the length and hash in the record until a later
 * record request rebuilds it. Resources are read from disk when asked for. The catalog is the only
 * state kept here, while folder, force flag and rate live in UpdateSettings, changed by the admin
 * routes and read anew by each request.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>
/// The version server and the resource server of an updatable build: GET version/{platform}/version.json (the
/// version record the build's CheckVersionUrl asks for), GET update/version.json (the version list of the served
/// folder) and GET update/{name} (one resource), under the faults "version", "versionlist" and "resources". Run-time
/// control, loopback callers only: GET admin/update, POST admin/update?folder=PATH&amp;force=true|false&amp;rate=KB.
/// </summary>
public sealed class UpdateEndpoints : IEndpointGroup
{
    /// <summary>Path of the update prefix: the version list and the resources are under it.</summary>
    public const string Prefix = "update";

    // A throttled download sends a slice of its rate this often.
    private const int SliceMilliseconds = 50;

    /// <summary>
    /// Guards _catalog; UpdateSettings has a lock of its own.
    /// </summary>
    private readonly Lock _lock = new();
    /// <summary>
    /// Null until first needed. A change of folder does not clear it: the next version record
    /// replaces it.
    /// </summary>
    private UpdateCatalog? _catalog;

    public int Order => 20;

    public void Map(IEndpointRouteBuilder routes, DevServerState state)
    {
        // Looked up once and captured by the handlers below, so they share one instance with the
        // admin routes.
        var settings = UpdateSettings.For(state);
        routes.MapGet("/version/{platform}/version.json", (string platform, HttpRequest request) => VersionRecord(state, settings, platform, request)).WithFault(state, "version");
        // Routing prefers this literal path to the catch-all below, so the list is never looked up
        // as a file.
        routes.MapGet($"/{Prefix}/{UpdateCatalog.VersionListFileName}", () => Results.Bytes(Catalog(settings, rebuild: false).ListBytes, "application/json")).WithFault(state, "versionlist");
        // The doubled braces yield "/update/{**name}"; the catch-all keeps slashes, so "a/b.png"
        // arrives as one name.
        routes.MapGet($"/{Prefix}/{{**name}}", (string name, HttpContext http) => Resource(state, settings, name, http)).WithFault(state, "resources");

        var admin = routes.MapGroup("/admin/update");
        // Set on the group, so it covers both GET and POST. A connection without a remote address
        // also gets 403.
        admin.AddEndpointFilter(async (context, next) =>
            context.HttpContext.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address) ? await next(context) : Results.StatusCode(403));
        admin.MapGet("", () => Describe(settings));
        admin.MapPost("", (string? folder, string? force, string? rate) => Change(settings, folder, force, rate));
    }

    /// <summary>The version record; it names this server's own address as the update prefix and describes the folder as it is now.</summary>
    private IResult VersionRecord(DevServerState state, UpdateSettings settings, string platform, HttpRequest request)
    {
        // Rescans the folder, so files changed since the last record are counted, and stores the
        // result for the version list request that follows.
        var catalog = Catalog(settings, rebuild: true);
        var force = settings.ForceUpdate;
        if (state.Options.LogRequests)
            Console.WriteLine($"  version record for {platform}: resource version {catalog.ResourceVersion}, {catalog.Count} files, {catalog.TotalLength} bytes{(force ? ", force update" : "")}");
        // Kept in a local because the property computes the CRC anew at each access. The list is
        // sent uncompressed, so the compressed length and hash below equal the plain ones.
        var hash = catalog.ListHashCode;
        var record = new JsonObject
        {
            ["ForceUpdateGame"] = force,
            ["LatestGameVersion"] = "1.0.0",
            ["InternalGameVersion"] = 1,
            ["InternalResourceVersion"] = catalog.ResourceVersion,
            ["UpdatePrefixUri"] = SwitchEndpoints.BaseOf(request) + Prefix,
            ["VersionListLength"] = catalog.ListBytes.Length,
            ["VersionListHashCode"] = hash,
            ["VersionListCompressedLength"] = catalog.ListBytes.Length,
            ["VersionListCompressedHashCode"] = hash,
        };
        return Results.Text(record.ToJsonString(), "application/json");
    }

    private static async Task<IResult> Resource(DevServerState state, UpdateSettings settings, string name, HttpContext http)
    {
        var folder = settings.Folder;
        // FileFor gives null for refused names and missing files alike, so both end in 404, as
        // does having no folder.
        var path = folder == null ? null : UpdateCatalog.FileFor(folder, name);
        if (path == null) return Results.NotFound();
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(path, http.RequestAborted);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Results.Text($"cannot read '{name}': {ex.Message}", "text/plain", statusCode: 500);
        }
        // Read once: a rate changed during a download applies from the next request on.
        var rate = settings.RateKilobytes;
        if (rate == 0) return Results.Bytes(bytes, "application/octet-stream");
        if (state.Options.LogRequests) Console.WriteLine($"  {name}: {bytes.Length} bytes at {rate} KB/s");
        // Headers have to be set before the first body write, which sends them.
        http.Response.ContentType = "application/octet-stream";
        http.Response.ContentLength = bytes.Length;
        // Bytes per 50 ms slice: 100 KB/s gives 100 * 1024 * 50 / 1000 = 5120 bytes, 20 times a
        // second. The floor of 256 bytes means rates below 5 KB/s run at about 5 KB/s.
        var slice = Math.Max(256, rate * 1024 * SliceMilliseconds / 1000);
        try
        {
            for (var offset = 0; offset < bytes.Length; offset += slice)
            {
                await http.Response.Body.WriteAsync(bytes.AsMemory(offset, Math.Min(slice, bytes.Length - offset)), http.RequestAborted);
                await http.Response.Body.FlushAsync(http.RequestAborted);
                // No pause after the last slice, so a file that fits in one slice is sent without
                // delay.
                if (offset + slice < bytes.Length) await Task.Delay(SliceMilliseconds, http.RequestAborted);
            }
        }
        catch (OperationCanceledException)
        {
            // The game gave up on the download or the server is stopping.
        }
        // The body has already been written by hand; this result adds nothing to it.
        return Results.Empty;
    }

    /// <summary>
    /// Builds inside the lock, so a list request arriving during a rebuild waits and gets the new
    /// catalog.
    /// </summary>
    private UpdateCatalog Catalog(UpdateSettings settings, bool rebuild)
    {
        lock (_lock)
        {
            if (rebuild || _catalog == null) _catalog = UpdateCatalog.Build(settings.Folder);
            return _catalog;
        }
    }

    /// <summary>
    /// A parameter left out (null) keeps its setting, while an empty folder stops serving one.
    /// Values are taken in the order folder, force, rate, each applied as soon as it passes its
    /// check.
    /// </summary>
    private static IResult Change(UpdateSettings settings, string? folder, string? force, string? rate)
    {
        if (folder != null && !settings.TrySetFolder(folder, out var error)) return Results.BadRequest($"folder: {error}");
        if (force != null)
        {
            if (!UpdateSettings.TryParseFlag(force, out var flag)) return Results.BadRequest("force must be true or false");
            settings.ForceUpdate = flag;
        }
        if (rate != null)
        {
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused, as is a
            // number too large for an int.
            if (!int.TryParse(rate, NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return Results.BadRequest("rate must be a whole number of KB/s (0: full speed)");
            settings.RateKilobytes = kb;
        }
        Console.WriteLine($"update: folder {settings.Folder ?? "(none)"}, force update {settings.ForceUpdate}, rate {settings.RateKilobytes} KB/s");
        return Describe(settings);
    }

    private static IResult Describe(UpdateSettings settings)
    {
        // Builds a catalog of its own and leaves _catalog alone, so looking at the status does not
        // change the list a client has been told about.
        var catalog = UpdateCatalog.Build(settings.Folder);
        var body = new JsonObject
        {
            ["folder"] = settings.Folder,
            ["forceUpdate"] = settings.ForceUpdate,
            ["rateKilobytes"] = settings.RateKilobytes,
            ["resourceVersion"] = catalog.ResourceVersion,
            ["files"] = catalog.Count,
            ["bytes"] = catalog.TotalLength,
        };
        return Results.Text(body.ToJsonString(), "application/json");
    }
}
