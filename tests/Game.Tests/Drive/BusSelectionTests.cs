/*
 * Builds the bus-selection screen from bare objects and works it by calling Next1, Prev1 and Play1
 * directly. The constructor runs before each test: it wires the buses, buttons, panel, camera and
 * marker into BusSelection, then steps one frame so the screen can start, and that step must come
 * after the wiring. State folds the visible bus, the stored number and both buttons into one
 * string, so a paging check covers them together. The clock is manual, so time passes only through
 * StepFrame.
 */
using System.Numerics;
using Cobble;
using Cobble.Storage;

namespace TesselGame.Tests.Drive;

/// <summary>The bus-selection screen: paging with its edges, the stored choice, the pan and the wheels.</summary>
public sealed class BusSelectionTests : IDisposable
{
    /// <summary>
    /// A fresh folder per instance keeps one test's stored bus and level out of the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "showroom-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;
    private readonly KeyValueStore _store;
    private readonly BusSelection _screen;
    private readonly SceneObject[] _buses = new SceneObject[4];
    private readonly SceneObject _prev;
    private readonly SceneObject _next;
    private readonly SceneObject _loading;
    private readonly SceneObject _camera;

    public BusSelectionTests()
    {
        Directory.CreateDirectory(_folder);
        _store = new KeyValueStore(Path.Combine(_folder, "settings.kv"));
        _engine = new Engine(new EngineOptions { Clock = new ManualClock(), Store = _store, AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets") });
        _engine.Scenes.CreateScene("BusSelection");
        for (var i = 0; i < 4; i++) _buses[i] = _engine.CreateObject($"BUS{i + 1}");
        _prev = _engine.CreateObject("prev");
        _next = _engine.CreateObject("next");
        _loading = _engine.CreateObject("loading");
        _camera = _engine.CreateObject("cam");
        var marker = _engine.CreateObject("marker");
        // One unit short of the pan's end at 885, so a test can watch the pan finish in about 50
        // frames.
        marker.Transform.Position = new Vector3(884f, 0, 0);
        _screen = _engine.CreateObject("screen").AddComponent<BusSelection>();
        _screen.BUS1 = _buses[0];
        _screen.BUS2 = _buses[1];
        _screen.BUS3 = _buses[2];
        _screen.BUS4 = _buses[3];
        _screen.prevBtn = _prev;
        _screen.nextBtn = _next;
        _screen.LoadingPanel = _loading;
        _screen.Cam = _camera;
        _screen.Instialpositin = marker.Transform;
        // A visit after an earlier choice still starts at bus 1.
        _store.SetInt("MyBus", 3);
        // This frame turns the stored 3 into 1 and hides the previous button. It also spends one
        // pan step, so the marker is already past 884 when a test begins.
        _engine.StepFrame(1f / 60f);
    }

    public void Dispose()
    {
        // The engine goes first, so it has finished with the store before the folder is deleted.
        _engine.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Bus 2 on show reads "0100 bus=2 prev=True next=True": one digit per bus, 1 for active.
    /// </summary>
    private string State() =>
        string.Concat(_buses.Select(b => b.ActiveSelf ? "1" : "0")) + $" bus={_store.GetInt("MyBus")} prev={_prev.ActiveSelf} next={_next.ActiveSelf}";

    [Fact]
    public void The_screen_starts_at_bus_1_with_previous_hidden()
    {
        Assert.Equal("1000 bus=1 prev=False next=True", State());
        Assert.False(_loading.ActiveSelf);
    }

    [Fact]
    public void Next_three_times_reaches_bus_4_and_hides_next_and_a_fourth_changes_nothing()
    {
        _screen.Next1();
        Assert.Equal("0100 bus=2 prev=True next=True", State());
        _screen.Next1();
        Assert.Equal("0010 bus=3 prev=True next=True", State());
        _screen.Next1();
        Assert.Equal("0001 bus=4 prev=True next=False", State());
        // Comparing the whole state shows that the screen neither wraps round to bus 1 nor stores
        // a 5.
        _screen.Next1();
        Assert.Equal("0001 bus=4 prev=True next=False", State());
    }

    [Fact]
    public void Previous_on_bus_1_does_nothing_and_next_then_previous_returns_to_bus_1()
    {
        _screen.Prev1();
        Assert.Equal("1000 bus=1 prev=False next=True", State());
        _screen.Next1();
        _screen.Prev1();
        Assert.Equal("1000 bus=1 prev=False next=True", State());
    }

    [Fact]
    public void Previous_steps_back_from_bus_4_one_at_a_time()
    {
        _screen.Next1();
        _screen.Next1();
        _screen.Next1();
        _screen.Prev1();
        Assert.Equal("0010 bus=3 prev=True next=True", State());
        _screen.Prev1();
        Assert.Equal("0100 bus=2 prev=True next=True", State());
    }

    [Fact]
    public void With_no_bus_shown_paging_changes_nothing()
    {
        // With no bus active there is none to step from, so both calls must leave the stored 1 and
        // the buttons alone.
        foreach (var b in _buses) b.SetActive(false);
        _screen.Next1();
        _screen.Prev1();
        Assert.Equal("0000 bus=1 prev=False next=True", State());
    }

    [Fact]
    public void The_camera_pans_by_a_fixed_step_per_frame_until_the_marker_passes_885()
    {
        var start = _camera.Transform.Position;
        // Twice the frames the pan needs: one that failed to stop would cover 100 steps, far
        // outside the 49 to 51 allowed.
        for (var i = 0; i < 100; i++) _engine.StepFrame(1f / 60f);
        var moved = _camera.Transform.Position.X - start.X;
        // The marker is one step past 884: about 50 more steps take it past 885, then the pan stops for good.
        Assert.InRange(moved, 49 * BusSelection.PanStep - 1e-3f, 51 * BusSelection.PanStep + 1e-3f);
        Assert.True(_screen.Instialpositin!.Position.X > BusSelection.PanEndX);
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    [Fact]
    public void Play_shows_the_loading_panel_and_asks_for_the_stored_level()
    {
        // No scene source is added in this test, so it checks the panel and not the level change.
        _store.SetInt("MyLevel", 4);
        _screen.Play1();
        Assert.True(_loading.ActiveSelf);
    }

    /// <summary>
    /// Pairs of stored and started level. The limits follow LevelCount, but the literal 7 and 99
    /// need it to stay between 7 and 98.
    /// </summary>
    public static TheoryData<int, int> StoredLevels => new()
    {
        { 7, 7 }, { LevelFlow.LevelCount, LevelFlow.LevelCount }, { LevelFlow.LevelCount + 1, LevelFlow.LevelCount }, { 99, LevelFlow.LevelCount }, { 0, 1 }, { -3, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void Play_starts_a_stored_level_outside_the_list_clamped_with_a_warning(int stored, int started)
    {
        var levels = new Cobble.Scenes.CodeSceneSource();
        // The scenes are empty; only their names matter, because the test compares the active
        // scene's name.
        for (var n = 1; n <= LevelFlow.LevelCount; n++) levels.Add($"Level {n}", _ => []);
        _engine.Scenes.AddSource(levels);
        _store.SetInt("MyLevel", stored);
        using var logs = new LogCapture(Cobble.Logging.LogChannel.App);

        _screen.Play1();
        // Play1 only asks for the level; the scene is checked after a frame has run.
        _engine.StepFrame(1f / 60f);

        Assert.Equal($"Level {started}", _engine.Scenes.ActiveScene!.Name);
        // The clamped number is written back, so 99 does not stay in the store.
        Assert.Equal(started, _store.GetInt("MyLevel"));
        // A warning is expected exactly when clamping changed the number. The space after it keeps
        // a search for 9 from matching 99.
        Assert.Equal(stored != started, logs.Has(Cobble.Logging.LogLevel.Warning, $"MyLevel = {stored} "));
    }

    [Fact]
    public void The_wheels_turn_two_degrees_per_physics_step()
    {
        var front = _engine.CreateObject("front");
        var back = _engine.CreateObject("back");
        var mover = _engine.CreateObject("mover").AddComponent<BusMovment>();
        mover.tire1 = front;
        mover.tire2 = back;
        // Each frame is as long as one physics step, so ten frames give 10 * 2 = 20 degrees.
        for (var i = 0; i < 10; i++) _engine.StepFrame(0.02f);
        var expected = Quaternion.CreateFromAxisAngle(Axis.X, 20f * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence Abs. One missed step leaves 2
        // degrees, a dot of cos 1° = 0.99985, which fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, front.Transform.LocalRotation)) > 0.99999f);
        Assert.Equal(front.Transform.LocalRotation, back.Transform.LocalRotation);
    }
}
