namespace Cobble.Logging;

/// <summary>
/// Which layer wrote a line. The engine's channel can be muted on its own
/// (<see cref="Log.EngineOutputEnabled"/>) while the framework and the app keep logging.
/// </summary>
public enum LogChannel
{
    Engine = 0,
    Framework = 1,
    App = 2,
}
