/*
 * Runs a DevServer inside the test process and lets the game update itself from it, then compares
 * what reached the installation with what was put in the served folder. Each test writes its files
 * with Write, names the folder through Settings where the server has to offer it, and starts a rig
 * whose version check points at this server. The shared shell collection keeps these tests from
 * running alongside the others in it, which matters because the game is reached through static
 * GameEntry members.
 */
using DevServer;
using Microsoft.AspNetCore.Builder;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Update;

/// <summary>The update chain against the DevServer's update endpoints, started in-process on a free port.</summary>
[Collection(ShellCollection.Name)]
public sealed class DevServerUpdateTests : IAsyncLifetime
{
    /// <summary>
    /// Served sits one level below this folder, which leaves room for a file outside the served
    /// tree that still belongs to the test.
    /// </summary>
    private readonly Chain.TempFolder _folder = new("tessel-served-");
    private WebApplication? _app;

    private WebApplication App => _app!;

    /// <summary>The folder the DevServer serves, inside the test's own folder.</summary>
    private string Served => Path.Combine(_folder.Path, "served");

    /// <summary>
    /// Looked up from the running app at each access, so it is usable only once InitializeAsync has
    /// built the app.
    /// </summary>
    private UpdateSettings Settings => UpdateSettings.For(DevServerApp.State(App));

    /// <summary>
    /// This is a plain string, so {0} stays in the address for the version check to fill with the
    /// platform's name.
    /// </summary>
    private string CheckVersionUrl => DevServerApp.BaseAddress(App) + "version/{0}/version.json";

    public async Task InitializeAsync()
    {
        // Port 0 makes the system pick a free port, so the address can be read only after
        // StartAsync.
        _app = DevServerApp.Build(new DevServerOptions
        {
            Port = 0,
            LogRequests = false,
            KeyPath = Path.Combine(ShellHost.AssetsFolder, "GameMain/Configs/SwitchKey.txt"),
        });
        await _app.StartAsync();
    }

    /// <summary>
    /// The null check covers a build that failed. The server stops before the folder it serves from
    /// is deleted.
    /// </summary>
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
        // The first Write creates the served folder, so the files are written before the folder is
        // named here.
        Assert.True(Settings.TrySetFolder(Served, out _));
        Settings.RateKilobytes = 2048;
        using var rig = new UpdateChainRig(checkVersionUrl: CheckVersionUrl);
        rig.Start();

        rig.Host.RunUntil<ProcedureMenu>();

        // The menu can also be reached without any update, so this shows that the download step
        // really ran.
        Assert.Contains("ProcedureUpdateResources", rig.Host.Procedures.Entered);
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(rig.ReadWritePath, "GameMain/Packs/city.bytes")));
        Assert.True(File.Exists(Path.Combine(rig.ReadWritePath, "GameMain/Extra/notes.txt")));
        Assert.False(Directory.Exists(Path.Combine(rig.ReadWritePath, ".hidden")));

        using var http = new HttpClient { BaseAddress = new Uri(DevServerApp.BaseAddress(App)) };
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("update/.hidden/secret.txt")).StatusCode);
        // Encoded slashes keep the client from collapsing the dots before sending. Decoded, the
        // name climbs from GameMain past the served folder and comes back through "served" to the
        // hidden file, which does exist, so a 404 can't be put down to a missing file.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("update/GameMain%2F..%2F..%2F" + "served" + "%2F.hidden%2Fsecret.txt")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("update/%2Fetc%2Fpasswd")).StatusCode);
    }

    [Fact]
    public void A_served_dictionary_table_row_and_font_are_what_the_game_uses_and_the_next_start_keeps_them_without_downloading()
    {
        const string servedTitle = "Served settings title";
        // The title is changed in each language's dictionary, because the test doesn't fix the
        // language the game starts in.
        foreach (var dictionary in Directory.GetFiles(Path.Combine(ShellHost.AssetsFolder, "GameMain/Localization"), "Default.xml", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(dictionary);
            var changed = System.Text.RegularExpressions.Regex.Replace(text, "Key=\"Settings.Title\" Value=\"[^\"]*\"", $"Key=\"Settings.Title\" Value=\"{servedTitle}\"");
            // Replace returns its input when nothing matches, so this stops the test here if the
            // key's layout in the file has changed.
            Assert.NotEqual(text, changed);
            Write(Path.GetRelativePath(ShellHost.AssetsFolder, dictionary).Replace('\\', '/'), UpdateChainRig.Bytes(changed));
        }
        var music = File.ReadAllText(Path.Combine(ShellHost.AssetsFolder, "GameMain/DataTables/Music.txt"));
        Assert.Contains("\tcity_drive_rush", music);
        Write("GameMain/DataTables/Music.txt", UpdateChainRig.Bytes(music.Replace("\tcity_drive_rush", "\tcity_drive_rush_served")));
        // Trailing bytes after the font's tables change its file, not its glyphs.
        var font = File.ReadAllBytes(Path.Combine(ShellHost.AssetsFolder, "GameMain/Fonts/FontMain-CN.ttf")).Concat(UpdateChainRig.Bytes("served font")).ToArray();
        Write("GameMain/Fonts/FontMain-CN.ttf", font);
        Assert.True(Settings.TrySetFolder(Served, out _));

        // Declared outside the loop, so the second rig finds what the first one downloaded. Each
        // rig is disposed at the end of its pass, before the next start.
        using var installation = new Chain.TempFolder("tessel-install-");
        for (var start = 1; start <= 2; start++)
        {
            using var rig = new UpdateChainRig(folder: installation.Path, checkVersionUrl: CheckVersionUrl);
            rig.Start();
            rig.Host.RunUntil<ProcedureMenu>();

            // The first start downloads the changes; the second finds them verified and fetches nothing.
            Assert.Equal(start == 1, rig.Host.Procedures.Entered.Contains("ProcedureUpdateResources"));
            Assert.Equal(start == 1, rig.Host.Procedures.Entered.Contains("ProcedureUpdateVersion"));
            Assert.Equal(servedTitle, GameEntry.Localization!.GetString("Settings.Title"));
            Assert.Equal("city_drive_rush_served", GameEntry.DataTable!.GetDataTable<DRMusic>()!.GetDataRow(5)!.AssetName);
            Assert.Equal(font, UGuiForm.MainFont!.FileBytes.ToArray());
            // Loads straight from the engine's store (scene fields, templates) find the same file.
            Assert.Equal(font, rig.Host.Engine.Assets.LoadFont("GameMain/Fonts/FontMain-CN.ttf").FileBytes.ToArray());
            Assert.True(GameEntry.Resource!.IsDownloaded("Assets/GameMain/DataTables/Music.txt"));
        }
    }

    [Fact]
    public void The_force_update_flag_keeps_the_game_in_the_version_check()
    {
        Settings.ForceUpdate = true;
        using var rig = new UpdateChainRig(checkVersionUrl: CheckVersionUrl);
        rig.Start();

        rig.Host.RunUntil(() => rig.Procedure<ProcedureCheckVersion>()?.VersionInfo != null);
        // The record has arrived by now. The extra running time gives the game a chance to move
        // on, which it must not take.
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
        // This file is really there, one level above the served folder, where both
        // "../outside.txt" and "GameMain/../../outside.txt" lead. Their null result therefore
        // comes from the name and not from a missing file.
        File.WriteAllText(Path.Combine(_folder.Path, "outside.txt"), "outside");

        var path = UpdateCatalog.FileFor(Served, name);

        Assert.Equal(served, path != null);
        var catalog = UpdateCatalog.Build(Served);
        // Of the three files written into the folder only notes.txt is listed; the hidden file and
        // version.json are left out.
        Assert.Equal(1, catalog.Count);
    }

    private void Write(string name, byte[] content)
    {
        var path = Path.Combine(Served, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }
}
