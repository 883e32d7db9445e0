using System.Globalization;

namespace DevServer;

/// <summary>Settings of one DevServer run, from the command line or given by a test.</summary>
public sealed class DevServerOptions
{
    /// <summary>The port the desktop build's <c>SwUrl</c> points at.</summary>
    public const int DefaultPort = 8765;

    /// <summary>Port on 127.0.0.1; 0 picks a free one (tests).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The switch configuration served by <c>dfs/id=...</c>, a JSON file the tester edits; read on every request.</summary>
    public string GameInfoPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data", "gameinfo.json");

    /// <summary>The payload key, the game's own key file.</summary>
    public string KeyPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "SwitchKey.txt");

    /// <summary>Region preset the lookup answers with when a request names none.</summary>
    public string Region { get; set; } = RegionPresets.DefaultName;

    /// <summary>Faults in force from the start: endpoint name (or "all") and mode.</summary>
    public List<(string Endpoint, FaultMode Mode)> Faults { get; } = [];

    /// <summary>Delay of the "slow" fault, in seconds.</summary>
    public double SlowSeconds { get; set; } = 3;

    /// <summary>Longest a "hang" holds a request before the server gives up on it itself, in seconds.</summary>
    public double HangLimitSeconds { get; set; } = 600;

    /// <summary>Writes one console line per request.</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>The --help text.</summary>
    public const string HelpText = """
        DevServer: the switch server and the region lookup on 127.0.0.1, for running the game locally.

          --port N                 port on 127.0.0.1 (default 8765, what the desktop build's SwUrl uses)
          --game-info FILE         switch configuration JSON served by dfs/id=... (default Data/gameinfo.json)
          --key FILE               payload key file (default: the game's SwitchKey.txt)
          --region NAME            region the lookup answers with (default shenzhen); see /admin/state
          --fault ENDPOINT=MODE    a fault from the start; repeatable. ENDPOINT: gameinfo, report,
                                   heartbeat, region, all (or one an extra group adds).
                                   MODE: none, error (HTTP 500), hang (never answers), close (drops the
                                   connection), garbage (200 with a body that is not JSON), slow
          --slow-seconds S         delay of the slow fault (default 3)
          --quiet                  no line per request

        Flip a fault while it runs:  curl -X POST 'http://127.0.0.1:8765/admin/fault?endpoint=all&mode=hang'
        Serve a reply of your own:   curl -X POST --data-binary @reply.json 'http://127.0.0.1:8765/admin/reply?endpoint=region'
                                     (endpoint gameinfo, envelope or region; an empty body restores the normal reply)
        """;

    /// <summary>Whether the command line asks for the help text.</summary>
    public static bool WantsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?");

    /// <summary>Reads the command line; false with a message on the first option it cannot use.</summary>
    public static bool TryParse(string[] args, out DevServerOptions options, out string error)
    {
        options = new DevServerOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--quiet")
            {
                options.LogRequests = false;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name}: a value is missing";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        error = $"--port: '{value}' is not a port number";
                        return false;
                    }
                    options.Port = port;
                    break;
                case "--game-info":
                    options.GameInfoPath = Path.GetFullPath(value);
                    break;
                case "--key":
                    options.KeyPath = Path.GetFullPath(value);
                    break;
                case "--region":
                    if (!RegionPresets.Exists(value))
                    {
                        error = $"--region: unknown region '{value}' (known: {string.Join(", ", RegionPresets.Names)})";
                        return false;
                    }
                    options.Region = value;
                    break;
                case "--fault":
                    var eq = value.IndexOf('=');
                    if (eq <= 0 || !FaultModes.TryParse(value[(eq + 1)..], out var mode))
                    {
                        error = $"--fault: '{value}' is not ENDPOINT=MODE (modes: {string.Join(", ", FaultModes.Names)})";
                        return false;
                    }
                    options.Faults.Add((value[..eq], mode));
                    break;
                case "--slow-seconds":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var slow) || slow < 0 || !double.IsFinite(slow))
                    {
                        error = $"--slow-seconds: '{value}' is not a number of seconds";
                        return false;
                    }
                    options.SlowSeconds = slow;
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return false;
            }
        }
        return true;
    }
}
