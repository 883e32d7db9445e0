/*
 * Runs the game's update chain against a real DevServer and checks which files that server offers.
 * InitializeAsync starts the server before each test and DisposeAsync stops it before the folder
 * is deleted. Tests put files under Served with Write and change the running server through
 * Settings, then either start an UpdateChainRig whose version check points at this server or query
 * UpdateCatalog directly. App, Settings and CheckVersionUrl can be used only once InitializeAsync
 * has finished.
 */
using DevServer;
using Microsoft.AspNetCore.Builder;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Update;

/// <summary>The update chain against the DevServer's update endpoints, started in-process on a free port.</summary>
[Collection(ShellCollection.Name)]
public sealed class DevServerUpdateTests : IAsyncLifetime
{
    private readonly Chain.TempFolder _folder = new("tessel-served-");
    private WebApplication? _app;

    private WebApplication App => _app!;

    /// <summary>The folder the DevServer serves, inside the test's own folder.</summary>
    private string Served => Path.Combine(_folder.Path, "served");

    /// <summary>
    /// Built anew on each access around the state of the running app, so a value set through one
    /// access is still in force for the next.
    /// </summary>
    private UpdateSettings Settings => UpdateSettings.For(DevServerApp.State(App));

    /// <summary>
    /// The string is not interpolated: {0} stays in the address for the game to replace with its
    /// platform path. The base address has to be read from the running server, as the port is not
    /// fixed.
    /// </summary>
    private string CheckVersionUrl => DevServerApp.BaseAddress(App) + "version/{0}/version.json";

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so runs do not collide on a fixed one.
        _app = DevServerApp.Build(new DevServerOptions
        {
            Port = 0,
            LogRequests = false,
            KeyPath = Path.Combine(ShellHost.AssetsFolder, "GameMain/Configs/SwitchKey.txt"),
        });
        await _app.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (_app != null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        _folder.Dispose();
    }

    [Fact]
    public async Task The_served_folder_s_files_arrive_hidden_files_and_names_that_leave_it_are_not_served()
    {
        var big = UpdateChainRig.Filler(300_000, 3);
        Write("GameMain/Packs/city.bytes", big);
        Write("GameMain/Extra/notes.txt", UpdateChainRig.Bytes("route notes"));
        Write(".hidden/secret.txt", UpdateChainRig.Bytes("not for the game"));
        // The files come first because Write is what creates the Served folder.
        Assert.True(Settings.TrySetFolder(Served, out _));
        Settings.RateKilobytes = 2048;
        using var rig = new UpdateChainRig(checkVersionUrl: CheckVersionUrl);
        rig.Start();

        rig.Host.RunUntil<ProcedureMenu>();

        Assert.Contains("ProcedureUpdateResources", rig.Host.Procedures.Entered);
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(rig.ReadWritePath, "GameMain/Packs/city.bytes")));
        Assert.True(File.Exists(Path.Combine(rig.ReadWritePath, "GameMain/Extra/notes.txt")));
        Assert.False(Directory.Exists(Path.Combine(rig.ReadWritePath, ".hidden")));

        using var http = new HttpClient { BaseAddress = new Uri(DevServerApp.BaseAddress(App)) };
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("update/.hidden/secret.txt")).StatusCode);
        // The slashes are sent as %2F so that the client does not collapse the dot segments
        // itself. Decoded, the name climbs out of Served and comes back to the hidden file, which
        // does exist, so the 404 is a refusal and not a missing file.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("update/GameMain%2F..%2F..%2F" + "served" + "%2F.hidden%2Fsecret.txt")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("update/%2Fetc%2Fpasswd")).StatusCode);
    }

    [Fact]
    public void The_force_update_flag_keeps_the_game_in_the_version_check()
    {
        Settings.ForceUpdate = true;
        using var rig = new UpdateChainRig(checkVersionUrl: CheckVersionUrl);
        rig.Start();

        rig.Host.RunUntil(() => rig.Procedure<ProcedureCheckVersion>()?.VersionInfo != null);
        // The reply has already been read at this point; the extra half second would let the chain
        // move on if the flag were ignored.
        rig.Host.RunFor(0.5f);

        Assert.IsType<ProcedureCheckVersion>(rig.Host.Current);
        Assert.True(rig.Procedure<ProcedureCheckVersion>()!.VersionInfo!.ForceUpdateGame);
    }

    [Theory]
    [InlineData("GameMain/Extra/notes.txt", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("GameMain/../../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("GameMain\\Extra\\notes.txt", false)]
    [InlineData(".hidden/secret.txt", false)]
    [InlineData("version.json", false)]
    [InlineData("GameMain/Extra/missing.txt", false)]
    public void A_requested_name_maps_only_to_a_listed_file_inside_the_folder(string name, bool served)
    {
        Write("GameMain/Extra/notes.txt", UpdateChainRig.Bytes("route notes"));
        Write(".hidden/secret.txt", UpdateChainRig.Bytes("not for the game"));
        Write("version.json", UpdateChainRig.Bytes("{}"));
        // This file really exists where both ../outside.txt and GameMain/../../outside.txt lead,
        // so a null path for them cannot be explained by a missing file.
        File.WriteAllText(Path.Combine(_folder.Path, "outside.txt"), "outside");

        var path = UpdateCatalog.FileFor(Served, name);

        Assert.Equal(served, path != null);
        var catalog = UpdateCatalog.Build(Served);
        // Three files lie in the folder, but the hidden one and the top-level version.json are
        // left out, so only notes.txt counts.
        Assert.Equal(1, catalog.Count);
    }

    private void Write(string name, byte[] content)
    {
        // WriteAllBytes does not create folders, so the parent is made first; for the first file
        // this also creates Served.
        var path = Path.Combine(Served, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }
}
