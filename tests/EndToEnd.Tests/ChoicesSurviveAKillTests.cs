using System.Text.Json;
using System.Text.Json.Nodes;
using Cobble.EndToEnd.Support;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>
/// The real game in a window: the player makes one choice with the mouse or a key, the game is killed (SIGKILL) a
/// moment later, and the settings file on disk already holds the choice. Nothing in the game saves on these
/// choices; the settings store writes them by itself.
/// </summary>
public sealed class ChoicesSurviveAKillTests(ITestOutputHelper output)
{
    // Time between the end of the tap and the kill: a few frames even on a loaded machine drawing in software.
    private static readonly TimeSpan KillAfter = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);

    // Where the 1280x720 window shows what is pressed.
    private static readonly (int X, int Y) PrivacyAgree = (729, 562);
    private static readonly (int X, int Y) Play = (1026, 202);
    private static readonly (int X, int Y) ChooseBus = (1026, 316);
    private static readonly (int X, int Y) Sound = (150, 648);
    private static readonly (int X, int Y) Settings = (544, 648);
    private static readonly (int X, int Y) LevelThree = (640, 274);

    public static TheoryData<string> Choices => ["privacy consent", "sound toggle", "bus choice", "level start", "options change"];

    [Theory]
    [MemberData(nameof(Choices))]
    [Trait("Category", "Process")]
    public void A_choice_is_on_disk_when_the_game_is_killed_right_after_it(string choice)
    {
        using var screen = VirtualScreen.TryStart();
        var missing = screen == null ? VirtualScreen.LastError : ScreenDriver.Missing();
        if (screen == null || missing != null)
        {
            output.WriteLine($"skipped: {missing ?? "no virtual screen"}");
            return;
        }
        var root = Directory.CreateTempSubdirectory("buscity-kill-");
        try
        {
            var settings = Path.Combine(root.FullName, "data", "BusCity", "settings.kv");
            // Past the consent, with levels up to 6 open and another bus than the showroom's first, so each choice shows.
            if (choice != "privacy consent") Seed(settings, ("Setting.PrivacyAgree", 1), ("levelComplete", 5), ("MyLevel", 1), ("MyBus", 3));
            var input = new ScreenDriver(screen.Display, root.FullName);
            var game = new RunningGame(["--windowed", "--size", "1280x720"], screen.Display, root.FullName);
            string? problem = null;
            try
            {
                problem = Choose(choice, game, input, settings);
            }
            finally
            {
                // Disposing kills the game (SIGKILL): nothing of its own exit runs.
                game.Dispose();
                output.WriteLine(game.Output);
            }
            Assert.True(problem == null, problem);

            var stored = Read(settings);
            switch (choice)
            {
                case "privacy consent":
                    Assert.Equal(1, Int(stored, "Setting.PrivacyAgree"));
                    break;
                case "sound toggle":
                    Assert.Equal(0, Int(stored, "volume"));
                    break;
                case "bus choice":
                    Assert.Equal(2, Int(stored, "MyBus"));
                    break;
                case "level start":
                    Assert.Equal(3, Int(stored, "MyLevel"));
                    break;
                case "options change":
                    Assert.True(Float(stored, "Setting.MusicVolume") > 0.3f, $"music volume {Float(stored, "Setting.MusicVolume")}");
                    break;
            }
            Assert.False(File.Exists(settings + ".tmp"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>Brings the game to the choice, makes it and waits the moment before the kill; what went wrong, or null.</summary>
    private static string? Choose(string choice, RunningGame game, ScreenDriver input, string settings)
    {
        if (choice == "privacy consent")
        {
            if (!game.WaitFor("-> ProcedurePrivacy", StartLimit.TotalSeconds)) return "the consent page never came";
            // The form fades in.
            Thread.Sleep(1500);
            Tap(input, PrivacyAgree);
            return null;
        }
        if (!game.WaitFor("-> ProcedureMenu", StartLimit.TotalSeconds)) return "the menu never came";
        Thread.Sleep(1500);
        switch (choice)
        {
            case "sound toggle":
                Tap(input, Sound);
                break;
            case "bus choice":
                input.Click(ChooseBus.X, ChooseBus.Y);
                // The showroom starts at bus 1 and stores it (the file said 3): it is up.
                if (!WaitFor(() => Int(Read(settings), "MyBus") == 1, StartLimit)) return "the showroom never came";
                Thread.Sleep(500);
                input.Hold("Right", 0.1);
                Thread.Sleep(KillAfter);
                break;
            case "level start":
                input.Click(Play.X, Play.Y);
                Thread.Sleep(1500);
                Tap(input, LevelThree);
                break;
            case "options change":
                input.Click(Settings.X, Settings.Y);
                Thread.Sleep(1500);
                // The music row has the focus; Right turns it up.
                input.Hold("Right", 0.1);
                Thread.Sleep(KillAfter);
                break;
        }
        return null;
    }

    private static void Tap(ScreenDriver input, (int X, int Y) at)
    {
        input.Click(at.X, at.Y);
        Thread.Sleep(KillAfter);
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            try
            {
                if (condition()) return true;
            }
            catch (IOException)
            {
                // Read while being replaced; the next look sees the whole file.
            }
            Thread.Sleep(50);
        }
        return false;
    }

    private static void Seed(string path, params (string Key, int Value)[] values)
    {
        var entries = new JsonObject();
        foreach (var (key, value) in values) entries[key] = new JsonObject { ["t"] = "i", ["v"] = value };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString());
    }

    private static JsonElement Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("entries").Clone();
    }

    private static int? Int(JsonElement entries, string key) =>
        entries.TryGetProperty(key, out var e) && e.GetProperty("t").GetString() == "i" ? e.GetProperty("v").GetInt32() : null;

    private static float? Float(JsonElement entries, string key) =>
        entries.TryGetProperty(key, out var e) && e.GetProperty("t").GetString() == "f" ? e.GetProperty("v").GetSingle() : null;
}
