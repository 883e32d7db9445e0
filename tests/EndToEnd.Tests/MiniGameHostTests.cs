/*
 * Runs the game executable against an in-process DevServer and judges the run from outside: exit
 * code, the server's request counts and reports, a menu screenshot and the log file. The server
 * must be listening before the game starts, because its address goes on the command line, and the
 * stored consent must be on disk by then too. One temporary folder serves as the game's user root
 * and holds the settings, the screenshot and the log.
 */
using Cobble.EndToEnd.Support;
using Cobble.Storage;
using DevServer;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>The real executable as a mini-game host (--mini-game) against a DevServer on a free port.</summary>
public sealed class MiniGameHostTests(ITestOutputHelper output)
{
    [Fact]
    public void The_executable_runs_the_whole_remote_switch_against_the_dev_server_and_beats_from_the_menu()
    {
        // Without a virtual display the test returns early and counts as passed; only its output
        // says why.
        using var screen = VirtualScreen.TryStart();
        if (screen == null)
        {
            output.WriteLine($"skipped: {VirtualScreen.LastError}");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");
        var repoData = Path.Combine(AppContext.BaseDirectory, "Data", "gameinfo.json");
        var server = DevServerApp.Build(new DevServerOptions
        {
            Port = 0,
            GameInfoPath = repoData,
            KeyPath = Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "GameMain", "Configs", "SwitchKey.txt"),
            LogRequests = false,
        });
        // Port 0 lets the system pick a free port, so the address can be read only once the server
        // has started.
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            // A player who agreed to the privacy terms on an earlier start: the in-game consent form stays away.
            var store = new KeyValueStore(Path.Combine(dir.FullName, "data", "BusCity", KeyValueStore.DefaultFileName));
            store.SetInt("Setting.PrivacyAgree", 1);
            Assert.True(store.Save());
            var shot = Path.Combine(dir.FullName, "menu.png");

            // The picture is taken at 33 s, two seconds before the game ends itself at 35 s; the
            // 90 s limit only catches a run that hangs.
            var result = GameProcess.Run(
                ["--mini-game", "--switch-server", DevServerApp.BaseAddress(server), "--windowed", "--size", "1280x720",
                 "--run-for", "35", "--screenshot-at", $"33={shot}"],
                screen.Display, dir.FullName, TimeSpan.FromSeconds(90));
            output.WriteLine(result.Output);

            Assert.False(result.TimedOut, "the game did not exit after --run-for");
            Assert.Equal(0, result.ExitCode);
            var state = DevServerApp.State(server);
            foreach (var endpoint in new[] { "gameinfo", "region", "report", "heartbeat" })
                Assert.True(state.RequestsTo(endpoint) > 0, $"the server saw no {endpoint} request; it saw {string.Join(", ", state.RequestCounts)}");
            // Assert.Single also fails when the game reports more than once.
            Assert.Contains("\"id\":\"buscity-desktop\"", Assert.Single(state.Reports));
            var menu = Screenshot.Load(shot);
            Assert.True(menu.DistinctColours() > 30, "the menu frame looks blank");
            // The menu asks for its ad only with the switch on (a limited ad): the host's yellow banner is there.
            Assert.True(menu.Share(0.05, 0.92, 0.35, 0.98, p => p.R > 230 && p.G is > 170 and < 225 && p.B < 120) > 0.6, "no banner on the menu: the switch is not on");
            var log = File.ReadAllText(Path.Combine(dir.FullName, "state", "BusCity", "logs", "BusCity.log"));
            Assert.Contains("rspJsonBody:", log);
            Assert.DoesNotContain('\0', log);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)server).Dispose();
        }
    }
}
