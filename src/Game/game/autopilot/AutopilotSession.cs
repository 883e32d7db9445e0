using Cobble;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Runs one level by autopilot and tells the caller how it ended: on the first frame it finds the bus the
/// level drives (the active one with a <see cref="BusController"/>) and puts an <see cref="Autopilot"/> on it;
/// then every frame it reads the level's outcome. Ends with exit code 0 when the level is complete, 1 on
/// game over, 2 when there is nothing to drive, 3 when the game-time limit passes first.
/// </summary>
public sealed class AutopilotSession : Component
{
    /// <summary>Most game seconds the run may take.</summary>
    public float GameSecondsLimit = 900f;

    /// <summary>Type holding the level's outcome flags.</summary>
    public string OutcomeType = LevelOutcome.DefaultTypeName;

    [RuntimeState] private LevelOutcome? _outcome;
    [RuntimeState] private Autopilot? _driver;
    [RuntimeState] private double _startedAt;

    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Why the run ended, for the log and the console.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>The driver put on the bus, once the run started.</summary>
    public Autopilot? Driver => _driver;

    protected override void OnFirstFrame()
    {
        _startedAt = Engine.Time.GameTime;
        _outcome = new LevelOutcome(OutcomeType);
        var buses = new List<BusController>();
        Engine.FindAll(buses);
        var bus = buses.Count > 0 ? buses[0] : null;
        if (bus == null)
        {
            End(2, "no active bus in the level");
            return;
        }
        _driver = bus.GetComponent<Autopilot>() ?? bus.Owner.AddComponent<Autopilot>();
        Log.Info(LogChannel.App, $"autopilot: driving {bus.Owner.Name} in '{Engine.Scenes.ActiveScene?.Name}'");
    }

    protected override void OnFrame()
    {
        if (Finished || _outcome == null) return;
        if (_driver is { State: Autopilot.Phase.NoRoute }) End(2, "the level has no route to drive");
        else if (_outcome.IsLevelComplete) End(0, "level complete");
        else if (_outcome.IsGameOver) End(1, "game over");
        else if (Engine.Time.GameTime - _startedAt > GameSecondsLimit) End(3, $"not complete after {GameSecondsLimit} s of game time");
    }

    private void End(int code, string reason)
    {
        if (Finished) return;
        Finished = true;
        ExitCode = code;
        Reason = reason;
        var line = $"autopilot: {reason} after {Engine.Time.GameTime - _startedAt:0.0} s of game time";
        if (code == 0) Log.Info(LogChannel.App, line);
        else Log.Warning(LogChannel.App, line);
    }
}
