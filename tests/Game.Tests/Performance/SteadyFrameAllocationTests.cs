using Cobble;
using Cobble.Logging;
using Cobble.Scenes;
using TesselGame.Tests.Flow;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.Performance;

/// <summary>
/// The frame loop's no-allocation rule on the shipped levels: once a level runs, the autopilot driving it allocates
/// not one byte, from the drive towards the first stop through the stops themselves (the bus held, its doors, the
/// passengers walking to it and stepping out one by one and walking off, contacts beginning as they reach the bus
/// or their sink), whether the level was reached from the main menu (the menu's services and sound groups alive)
/// or loaded straight, as a `--level` start does. One at a time: the level outcome is class-wide and the byte
/// count is the thread's.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const float Step = EngineTime.DefaultPhysicsStep;
    private const int SettleFrames = 120;

    /// <summary>Frames measured after a stop was reached: its hold, the last passenger out and walking off.</summary>
    private static readonly int AfterStopFrames = (int)((PessengerDownSensor.HoldSeconds + 3f) / Step);

    /// <summary>Frames the drive to the stops may take at most.</summary>
    private const int MostFrames = 6000;

    public static TheoryData<int, bool> Starts => new()
    {
        { 1, false }, { 1, true },
        { 15, false }, { 15, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Frames_of_a_driven_level_through_its_first_stops_allocate_nothing(int level, bool throughMenu)
    {
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
        using var host = new GameHost();
        var engine = host.Engine;
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(engine);
        var name = $"Level {level}";
        if (throughMenu)
        {
            Assert.NotNull(engine.Scenes.LoadImmediately(LevelFlow.MenuScene));
            Frames(engine, 30);
            // As the bus selection's play button does: an ordinary scene change from the menu.
            engine.Scenes.Load(name);
            for (var i = 0; i < 600 && engine.Scenes.ActiveScene?.Name != name; i++) Frames(engine, 1);
            Assert.Equal(name, engine.Scenes.ActiveScene?.Name);
        }
        else
        {
            Assert.NotNull(engine.Scenes.LoadImmediately(name));
        }
        var session = engine.CreateObject("Autopilot Session").AddComponent<AutopilotSession>();
        Frames(engine, SettleFrames);
        // However the level was reached, its scripts' debug lines (one a step per walking passenger) are not written.
        Assert.False(engine.LogScope.EngineOutputEnabled, $"{name}: the engine's log output is still on in the level");

        // The first pick-up and the first drop-off stop of the level, each measured until it has served.
        var pickUps = new List<passengerstrigger>();
        var dropOffs = new List<PessengerDownSensor>();
        engine.FindAll(pickUps);
        engine.FindAll(dropOffs);
        Assert.True(pickUps.Count + dropOffs.Count > 0, $"{name} has no stop");
        int pickedUpAt = -1, droppedOffAt = -1, frames = 0;

        // Information lines are dropped before they are formatted, as in the bench: the autopilot (the test's
        // driver, not the game) reports each stop it has served with one.
        var logLevel = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        var tracker = new AllocationTracker();
        engine.Allocations = tracker;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (; frames < MostFrames; frames++)
        {
            engine.StepFrame(Step);
            if (pickedUpAt < 0 && AnyReached(pickUps)) pickedUpAt = frames;
            if (droppedOffAt < 0 && AnyReached(dropOffs)) droppedOffAt = frames;
            if (Served(pickUps.Count, pickedUpAt, frames) && Served(dropOffs.Count, droppedOffAt, frames)) break;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Allocations = null;
        Log.MinimumLevel = logLevel;

        var start = throughMenu ? "from the menu" : "loaded straight";
        Assert.False(session.Finished, $"{name} ({start}) ended before its stops were measured: {session.Reason}");
        Assert.True(pickUps.Count == 0 || pickedUpAt >= 0, $"{name} ({start}): the bus reached no pick-up stop in {frames} frames");
        Assert.True(dropOffs.Count == 0 || droppedOffAt >= 0, $"{name} ({start}): the bus reached no drop-off stop in {frames} frames");
        var sites = string.Join("; ", tracker.Top(8).Select(s => $"{s.Site} {s.Bytes} B in {s.Times} frames"));
        vehicleController.ResetOutcome();
        Assert.True(allocated == 0, $"{name} ({start}) allocated {allocated} B over {frames} frames through its first stops: {sites}");
    }

    private static bool AnyReached(List<passengerstrigger> stops)
    {
        for (var i = 0; i < stops.Count; i++) if (stops[i].x != null) return true;
        return false;
    }

    private static bool AnyReached(List<PessengerDownSensor> stops)
    {
        for (var i = 0; i < stops.Count; i++) if (stops[i].x != null) return true;
        return false;
    }

    private static bool Served(int stops, int reachedAt, int frame) => stops == 0 || (reachedAt >= 0 && frame >= reachedAt + AfterStopFrames);

    private static void Frames(Engine engine, int count)
    {
        for (var i = 0; i < count; i++) engine.StepFrame(Step);
    }
}
