using System.Numerics;
using Cobble;
using Cobble.Input;
using Cobble.Physics;
using Cobble.Rendering;
using Cobble.Storage;

namespace TesselGame.Tests.Drive;

/// <summary>The chase camera: the same path at any frame rate, buildings in the way, the stored bus, the views.</summary>
[Collection(DriveCollection.Name)]
public sealed class ChaseCameraTests
{
    /// <summary>Moves its object along a fixed path of game time: 3 s straight at 12 m/s, then a left arc.</summary>
    private sealed class PathMover : Component
    {
        /// <summary>
        /// The pose is computed from the time, never added up, so it is on the same curve at any
        /// frame length. At 5 s the angle is 2 x 12 / 30 = 0.8 rad and the position about (-9.1, 0,
        /// -57.5).
        /// </summary>
        protected override void OnFrame()
        {
            var t = (float)Engine.Time.GameTime;
            Vector3 position;
            float yaw;
            if (t < 3f)
            {
                position = new Vector3(0, 0, -12f * t);
                yaw = 0f;
            }
            else
            {
                // A 30 m arc to the left at 12 m/s.
                var angle = (t - 3f) * 12f / 30f;
                // The arc's centre is (-30, 0, -36). At angle 0 this gives (0, 0, -36), where the
                // straight ends, so the path has no jump.
                position = new Vector3(-30f + 30f * MathF.Cos(angle), 0, -36f - 30f * MathF.Sin(angle));
                yaw = angle;
            }
            Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Axis.Up, yaw));
        }
    }

    /// <summary>
    /// No frame has run yet when this returns, and the caller must dispose the rig.
    /// </summary>
    private static (DriveRig Rig, ChaseCamera Camera, SceneObject Target) Follow()
    {
        var rig = new DriveRig();
        var target = rig.Engine.CreateObject("target");
        target.AddComponent<PathMover>();
        var camera = rig.Engine.CreateObject("camera");
        camera.AddComponent<Camera>();
        var chase = camera.AddComponent<ChaseCamera>();
        chase.target = target.Transform;
        return (rig, chase, target);
    }

    [Fact]
    public void The_camera_follows_the_same_way_at_30_and_at_144_frames_a_second()
    {
        Vector3 Run(float fps, out Vector3 forward)
        {
            var (rig, camera, _) = Follow();
            using (rig)
            {
                // 150 frames at 30 fps and 720 at 144 fps both end at 5 s, 2 s into the arc, where
                // a camera whose smoothing depended on frame length would drift apart.
                rig.Seconds(5f, 1f / fps);
                forward = camera.Transform.Forward;
                return camera.Transform.Position;
            }
        }
        var slow = Run(30f, out var slowForward);
        var fast = Run(144f, out var fastForward);
        Assert.True(Vector3.Distance(slow, fast) < 0.15f, $"30 fps {slow} vs 144 fps {fast}");
        Assert.True(Vector3.Dot(slowForward, fastForward) > 0.999f);
    }

    [Fact]
    public void The_camera_rides_behind_and_above_and_looks_ahead_along_the_velocity()
    {
        var (rig, camera, target) = Follow();
        using (rig)
        {
            // Still on the straight, which lasts 3 s, so behind the target is simply +z.
            rig.Seconds(2.5f);
            var offset = camera.Transform.Position - target.Transform.Position;
            Assert.True(offset.Z > 8f, $"behind (+z) the target moving to -z: {offset}");
            Assert.True(offset.Y > 3f, $"above: {offset}");
            // Looking ahead: the view line passes in front of the target, below the camera.
            Assert.True(camera.Transform.Forward.Z < -0.8f);
        }
    }

    [Fact]
    public void While_the_doors_stand_open_at_a_stop_the_chase_view_moves_out_to_the_door_side_and_back()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus();
        var camera = rig.Engine.CreateObject("camera").AddComponent<ChaseCamera>();
        camera.target = bus.Transform;
        camera.targetBody = bus.Body;
        rig.Seconds(1f);
        var behind = camera.Transform.Position - bus.Transform.Position;
        Assert.InRange(behind.X, -0.3f, 0.3f);

        // The stop's hold opens the doors: the camera stands off to the right (+x), still behind the bus.
        bus.Body!.IsKinematic = true;
        rig.Seconds(3f);
        var open = camera.Transform.Position - bus.Transform.Position;
        Assert.True(open.X > 3.5f && open.Z > 8f, $"camera at {open}");

        bus.Body.IsKinematic = false;
        rig.Seconds(3f);
        Assert.InRange((camera.Transform.Position - bus.Transform.Position).X, -0.3f, 0.3f);
    }

    [Fact]
    public void A_building_between_bus_and_camera_pulls_the_camera_in_and_it_eases_out_again()
    {
        using var rig = new DriveRig();
        var target = rig.Engine.CreateObject("target");
        var camera = rig.Engine.CreateObject("camera").AddComponent<ChaseCamera>();
        camera.target = target.Transform;
        rig.Seconds(1f);
        // The undisturbed distance, taken after a second of settling; the end of the test compares
        // against it.
        var free = Vector3.Distance(camera.Transform.Position, target.Transform.Position);

        // A wall 5 m behind the bus, across the view line.
        var wall = rig.Engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 3, 5);
        // Centred at z = 5 and 1 m thick, so its near face is 4.5 m behind the target.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 8, 1);
        // Only one frame: the camera must come in at once, while the way back out may take time.
        rig.Frames(1);
        var blocked = Vector3.Distance(camera.Transform.Position, target.Transform.Position);
        Assert.True(blocked < 6f, $"pulled in to {blocked} m (free {free} m)");

        wall.Destroy();
        rig.Seconds(3f);
        var again = Vector3.Distance(camera.Transform.Position, target.Transform.Position);
        Assert.InRange(again, free - 0.2f, free + 0.2f);
    }

    [Fact]
    public void V_cycles_close_standard_far_the_cockpit_and_the_mirror()
    {
        var (rig, camera, _) = Follow();
        using (rig)
        {
            rig.Frames(2);
            Assert.Equal(ChaseView.Standard, camera.View);
            var order = new List<ChaseView>();
            for (var i = 0; i < 5; i++)
            {
                rig.Keys.Press(Key.V);
                rig.Frames(1);
                rig.Keys.Release(Key.V);
                rig.Frames(1);
                order.Add(camera.View);
            }
            Assert.Equal([ChaseView.Far, ChaseView.Cockpit, ChaseView.Mirror, ChaseView.Close, ChaseView.Standard], order);
        }
    }

    [Fact]
    public void The_cockpit_view_sits_at_the_drivers_eyes_and_turns_with_the_bus_without_lag()
    {
        var (rig, camera, target) = Follow();
        using (rig)
        {
            camera.View = ChaseView.Cockpit;
            // Through the bend of the path, where a spring would trail behind.
            rig.Seconds(4f);
            var local = Vector3.Transform(camera.Transform.Position - target.Transform.Position, Quaternion.Inverse(target.Transform.Rotation));
            Assert.True(Vector3.Distance(new Vector3(-0.55f, 2.3f, -6f - 0.3f), local) < 0.01f, $"eye at {local} in the bus's space");
            Assert.True(Vector3.Dot(camera.Transform.Forward, target.Transform.Forward) > 0.99f);
            Assert.True(camera.Transform.Forward.Y < 0f, "looks a little down at the road");

            // The mirror: out on the right of the cab, looking back down the door side.
            camera.CycleView();
            rig.Frames(1);
            var mirror = Vector3.Transform(camera.Transform.Position - target.Transform.Position, Quaternion.Inverse(target.Transform.Rotation));
            var look = Vector3.Transform(camera.Transform.Forward, Quaternion.Inverse(target.Transform.Rotation));
            Assert.True(mirror.X > 1.5f && mirror.Z < -5f, $"mirror at {mirror}");
            Assert.True(look.Z > 0.9f && look.X < 0f, $"looks back and in towards the bus: {look}");

            // Back to a chase view, the camera starts behind the bus, not inside it.
            camera.CycleView();
            rig.Frames(1);
            var back = Vector3.Transform(camera.Transform.Position - target.Transform.Position, Quaternion.Inverse(target.Transform.Rotation));
            Assert.True(back.Z > 5f, $"behind the bus again: {back}");
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(7, 2)]
    [InlineData(-1, 2)]
    public void The_level_shows_only_the_stored_bus_and_follows_it(int stored, int followed)
    {
        using var logs = new LogCapture(Cobble.Logging.LogChannel.App);
        var folder = Path.Combine(Path.GetTempPath(), "drive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new KeyValueStore(Path.Combine(folder, "settings.kv"));
            if (stored != 0) store.SetInt("MyBus", stored);
            using var engine = new Engine(new EngineOptions { Clock = new ManualClock(), Store = store, AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets") });
            engine.Scenes.CreateScene("Level");
            var buses = new SceneObject[4];
            for (var i = 0; i < 4; i++)
            {
                buses[i] = engine.CreateObject($"Bus{i + 1}");
                buses[i].Transform.Position = new Vector3(i * 10, 0, 0);
            }
            var camera = engine.CreateObject("camera").AddComponent<ChaseCamera>();
            // The scene's own target is bus 2; bus 4 is left for the camera to find by name.
            camera.bus1 = buses[0];
            camera.bus2 = buses[1];
            camera.bus3 = buses[2];
            camera.target = buses[1].Transform;
            engine.StepFrame(0.02f);

            Assert.Same(buses[followed - 1].Transform, camera.target);
            for (var i = 0; i < 4; i++)
                Assert.Equal(stored is >= 1 and <= 4 ? i == stored - 1 : true, buses[i].ActiveSelf);
            // A stored value out of range says so; nothing stored (0 here) is no fault.
            Assert.Equal(stored is 7 or -1, logs.Has(Cobble.Logging.LogLevel.Warning, $"MyBus = {stored} "));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Records, while the frame is drawn, where the bus is drawn as seen from the camera.</summary>
    private sealed class ViewProbe(Transform bus, Transform camera) : IOverlay
    {
        public readonly List<Vector3> InView = [];
        public int OverlayOrder => 0;

        /// <summary>
        /// Turns the offset from camera to bus into the camera's own axes, so a bus that holds its
        /// place in the view gives a constant vector however both move through the world.
        /// </summary>
        public void DrawOverlay(IGraphicsDevice graphics) =>
            InView.Add(Vector3.Transform(bus.Position - camera.Position, Quaternion.Inverse(camera.Rotation)));
    }

    [Fact]
    public void At_144_frames_a_second_a_driving_bus_holds_still_in_the_view_instead_of_juddering()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        var camera = rig.Engine.CreateObject("camera");
        camera.AddComponent<Camera>();
        var chase = camera.AddComponent<ChaseCamera>();
        chase.target = bus.Transform;
        rig.Keys.Press(Key.Up);
        rig.Seconds(6f);
        var probe = new ViewProbe(bus.Transform, camera.Transform);
        // Added after the run-up, so it samples only the frames at 144 fps.
        rig.Engine.Rendering.AddOverlay(probe);
        rig.Seconds(1f, 1f / 144f);

        // At about 35 km/h a step moves the bus 0.2 m: drawn at its stepped pose it would jump about that much
        // in the view every third frame. Drawn between steps and followed there, it drifts smoothly.
        Assert.True(BusController.Checkspeed > 25f, $"read {BusController.Checkspeed} km/h");
        var worst = 0f;
        // Starts at 2 because each value needs the two samples before it.
        for (var i = 2; i < probe.InView.Count; i++)
        {
            // The second difference cancels steady drift: offsets 0, 0.01, 0.02 give 0, whereas 0,
            // 0, 0.2 give 0.2.
            var jerk = probe.InView[i] - (2 * probe.InView[i - 1]) + probe.InView[i - 2];
            worst = MathF.Max(worst, jerk.Length());
        }
        Assert.True(worst < 0.02f, $"the bus jumps {worst:0.000} m in the view between frames");
    }
}
