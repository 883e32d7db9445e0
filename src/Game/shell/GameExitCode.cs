namespace TesselGame;

/// <summary>
/// Every exit code of the executable, one list for the normal run, the autopilot and start-up failures, so a
/// script can tell each ending apart. <c>--help</c> and the README show the same table (<see cref="Describe"/>).
/// </summary>
public enum GameExitCode
{
    /// <summary>Normal end: the window was closed or --run-for passed; with --autopilot, the level is complete.</summary>
    Ok = 0,

    /// <summary>--autopilot: the level ended in a game over.</summary>
    GameOver = 1,

    /// <summary>--autopilot: the level has no bus or no route to drive.</summary>
    NothingToDrive = 2,

    /// <summary>--autopilot: the level was not complete within the game-time limit.</summary>
    GameTimeLimit = 3,

    /// <summary>--autopilot: stopped before the level ended (window closed, --run-for).</summary>
    StoppedEarly = 4,

    /// <summary>The command line was wrong; nothing started.</summary>
    CommandLineError = 10,

    /// <summary>The game could not start: no display for the window, no OpenGL, or the first scene is missing.</summary>
    StartupError = 11,

    /// <summary>The game stopped on an unexpected error; a crash file sits beside the log.</summary>
    Crash = 12,
}

/// <summary>Texts of <see cref="GameExitCode"/> for --help and the console.</summary>
public static class GameExitCodes
{
    /// <summary>What an exit code means, in a few words.</summary>
    public static string Describe(GameExitCode code) => code switch
    {
        GameExitCode.Ok => "normal end; with --autopilot: level complete",
        GameExitCode.GameOver => "--autopilot: game over",
        GameExitCode.NothingToDrive => "--autopilot: nothing to drive",
        GameExitCode.GameTimeLimit => "--autopilot: game-time limit passed",
        GameExitCode.StoppedEarly => "--autopilot: stopped before the level ended",
        GameExitCode.CommandLineError => "command-line error",
        GameExitCode.StartupError => "start-up error (no display, no OpenGL, first scene missing)",
        GameExitCode.Crash => "unexpected error (crash file beside the log)",
        _ => code.ToString(),
    };

    /// <summary>"0 normal end ..., 1 ..." for the help text.</summary>
    public static string Table()
    {
        var parts = new List<string>();
        foreach (var code in Enum.GetValues<GameExitCode>()) parts.Add($"{(int)code} {Describe(code)}");
        return string.Join("; ", parts);
    }
}
