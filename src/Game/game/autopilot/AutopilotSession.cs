using System.Numerics;
using Cobble;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Runs one level by autopilot and tells the caller how it ended: on the first frame it finds the bus the
/// level drives (the active one with a <see cref="BusController"/>) and puts an <see cref="Autopilot"/> on it;
/// then every frame it reads the level's outcome. It notes the level timer at the start and at the end, so a
/// run tells how much time it had to spare, and on a game over it tells what most likely ended it. Ends with
/// one of the autopilot's <see cref="GameExitCode"/> values.
/// </summary>
public sealed class AutopilotSession : Component
{
    /// <summary>Most game seconds the run may take.</summary>
    public float GameSecondsLimit = 900f;

    /// <summary>Who drives: the sure driver that proves every level, or a first-time player.</summary>
    public DriverSkill Skill = DriverSkill.Expert;

    /// <summary>Type holding the level's outcome flags.</summary>
    public string OutcomeType = LevelOutcome.DefaultTypeName;

    [RuntimeState] private LevelOutcome? _outcome;
    [RuntimeState] private Autopilot? _driver;
    [RuntimeState] private double _startedAt;
    [RuntimeState] private LevelsManager? _level;
    [RuntimeState] private BusController? _bus;

    public bool Finished { get; private set; }

    /// <summary>The run's <see cref="GameExitCode"/> as the process returns it.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Why the run ended, for the log and the console.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>Seconds on the level timer when the run started; -1 when the level has no timer.</summary>
    public int TimerAtStart { get; private set; } = -1;

    /// <summary>Seconds left on the level timer when the run ended; -1 when the level has no timer.</summary>
    public int TimerLeft { get; private set; } = -1;

    /// <summary>Game seconds from the start of the run to its end.</summary>
    public float GameSeconds { get; private set; }

    /// <summary>The driver put on the bus, once the run started.</summary>
    public Autopilot? Driver => _driver;

    protected override void OnFirstFrame()
    {
        _startedAt = Engine.Time.GameTime;
        _outcome = new LevelOutcome(OutcomeType);
        _level = Engine.FindFirst<LevelsManager>();
        if (_level != null) TimerAtStart = _level.timer;
        var buses = new List<BusController>();
        Engine.FindAll(buses);
        var bus = buses.Count > 0 ? buses[0] : null;
        if (bus == null)
        {
            End(GameExitCode.NothingToDrive, "no active bus in the level");
            return;
        }
        _bus = bus;
        _driver = bus.GetComponent<Autopilot>() ?? bus.Owner.AddComponent<Autopilot>();
        _driver.Skill = Skill;
        Log.Info(LogChannel.App, $"autopilot: {Skill.ToString().ToLowerInvariant()} driving {bus.Owner.Name} in '{Engine.Scenes.ActiveScene?.Name}'");
    }

    protected override void OnFrame()
    {
        if (Finished || _outcome == null) return;
        if (_driver is { State: Autopilot.Phase.NoRoute }) End(GameExitCode.NothingToDrive, "the level has no route to drive");
        else if (_outcome.IsLevelComplete) End(GameExitCode.Ok, "level complete");
        else if (_outcome.IsGameOver) End(GameExitCode.GameOver, "game over" + CauseNote() + ": " + WhatWentWrong());
        else if (Engine.Time.GameTime - _startedAt > GameSecondsLimit) End(GameExitCode.GameTimeLimit, $"not complete after {GameSecondsLimit} s of game time");
    }

    // The cause the level recorded (the one its dialog names), when it recorded one.
    private static string CauseNote() => vehicleController.gameOverCause switch
    {
        GameOverCause.Crash => " (crash)",
        GameOverCause.TippedOver => " (tipped over)",
        GameOverCause.Water => " (water)",
        GameOverCause.TimeUp => " (time up)",
        _ => "",
    };

    /// <summary>The likely cause of a game over, told from where the bus is: the water, on its side, a car at it, or the clock.</summary>
    private string WhatWentWrong()
    {
        var bus = _bus;
        if (bus == null) return "the bus is gone";
        var p = bus.Transform.Position;
        var at = $"at ({p.X:0.0}, {p.Z:0.0}), {bus.ForwardSpeed * 3.6f:0} km/h, heading for target {_driver?.TargetIndex}";
        if (_level != null && _level.timer <= 0) return $"the timer ran out, bus {at}";
        if (vehicleController.IsOnSide(bus.Transform.Up, bus.Transform.Right)) return $"the bus lies on its side {at}";
        if (p.Y < LevelSceneWriter.WaterTriggerTop) return $"the bus drove into the water {at}";
        // A crash: the road user nearest to the bus's outline.
        var me = Footprint.Of(bus);
        var nearest = float.MaxValue;
        IRoadUser? other = null;
        var users = RoadUsers.Of(Engine);
        for (var i = 0; i < users.Count; i++)
        {
            if (ReferenceEquals(users[i], bus)) continue;
            var gap = Footprint.Gap(me, Footprint.Of(users[i]));
            if (gap < nearest)
            {
                nearest = gap;
                other = users[i];
            }
        }
        if (other == null || nearest > 2f) return $"bus {at}";
        var o = other.RoadPosition;
        var name = other is Component c ? c.Owner.Name : "a road user";
        var side = Vector3.Dot(o - p, bus.Transform.Right) > 0f ? "right" : "left";
        var ahead = Vector3.Dot(o - p, bus.Transform.Forward);
        var where = MathF.Abs(ahead) > bus.Length * 0.35f ? ahead > 0f ? "ahead of the bus" : "behind the bus" : $"at the bus's {side} side";
        return $"crash with {name} ({other.RoadSpeed * 3.6f:0} km/h) {where}, bus {at}";
    }

    private void End(GameExitCode code, string reason)
    {
        if (Finished) return;
        Finished = true;
        ExitCode = (int)code;
        Reason = reason;
        GameSeconds = (float)(Engine.Time.GameTime - _startedAt);
        if (_level != null) TimerLeft = _level.timer;
        // The report line is only put together when it is written (a run that logs warnings only skips it).
        if (code != GameExitCode.Ok) Log.Warning(LogChannel.App, Report());
        else if (Log.IsEnabled(LogLevel.Info, LogChannel.App)) Log.Info(LogChannel.App, Report());
    }

    private string Report()
    {
        var line = $"autopilot: {Reason} after {GameSeconds:0.0} s of game time";
        return _level != null ? line + $", {TimerLeft} s left of the level's {TimerAtStart} s" : line;
    }
}
