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

    /// <summary>
    /// The frame loop's own warnings (physics steps it could not run). Not muted with <see cref="Engine"/>,
    /// so a player's log still shows when the machine could not keep up.
    /// </summary>
    Loop = 3,
}
