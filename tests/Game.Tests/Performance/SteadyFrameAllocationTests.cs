using Cobble;
using Cobble.Scenes;
using TesselGame.Tests.Flow;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.Performance;

/// <summary>
/// The frame loop's no-allocation rule on the shipped levels: once a level runs, a few hundred frames of the
/// autopilot driving it allocate not one byte, whether the level was reached from the main menu (the menu's
/// services and sound groups alive) or loaded straight, as a `--level` start does. The frames measured are the
/// drive towards the first stop (traffic about, no stop reached yet). One at a time: the level outcome is
/// class-wide and the byte count is the thread's.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const float Step = EngineTime.DefaultPhysicsStep;
    private const int SettleFrames = 120;
    private const int MeasuredFrames = 220;

    public static TheoryData<int, bool> Starts => new()
    {
        { 1, false }, { 1, true },
        { 15, false }, { 15, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Steady_frames_of_a_driven_level_allocate_nothing(int level, bool throughMenu)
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

        var tracker = new AllocationTracker();
        engine.Allocations = tracker;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(engine, MeasuredFrames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Allocations = null;

        Assert.False(session.Finished, "the level ended before its frames were measured");
        var sites = string.Join("; ", tracker.Top(8).Select(s => $"{s.Site} {s.Bytes} B in {s.Times} frames"));
        vehicleController.ResetOutcome();
        Assert.True(allocated == 0, $"{name} ({(throughMenu ? "from the menu" : "loaded straight")}) allocated {allocated} B over {MeasuredFrames} steady frames: {sites}");
    }

    private static void Frames(Engine engine, int count)
    {
        for (var i = 0; i < count; i++) engine.StepFrame(Step);
    }
}
