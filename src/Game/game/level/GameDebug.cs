using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// The gameplay scripts' debug lines. They go to the engine's channel, which the menu procedure switches
/// off for the rest of the run, so a shipped game drops them before they are formatted; tests and the
/// start-up still see them.
/// </summary>
public static class GameDebug
{
    /// <summary>Writes one debug line when the engine's channel is on.</summary>
    public static void Log(string message)
    {
        if (Cobble.Logging.Log.IsEnabled(LogLevel.Info, LogChannel.Engine)) Cobble.Logging.Log.Info(LogChannel.Engine, message);
    }
}
