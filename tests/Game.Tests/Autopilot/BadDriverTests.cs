using System.Numerics;
using Cobble;
using Cobble.Scenes;
using TesselGame.Tests.Flow;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.Autopiloting;

/// <summary>
/// The other side of the autopilot's proof: the shipped levels do end in game over for a driver who keeps
/// the throttle down into a traffic car or off the quay into the harbour. Runs in the real level scenes with
/// the player's controls, one at a time (the level outcome is class-wide).
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class BadDriverTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(11)]
    public void Full_throttle_into_a_slow_car_ahead_ends_in_a_crash(int level)
    {
        using var rig = new LevelRig(level);
        var bus = rig.Bus;
        var layout = City.ShippedLevels.Layout(level);
        var start = layout.RoutePoints[0];
        var ahead = layout.BusHeading.Vector();
        // One of the level's own cars, sent along the bus's lane 60 m ahead of it at walking pace.
        var cars = new List<TrafficCar>();
        rig.Engine.FindAll(cars);
        var victim = cars[0];
        victim.Transform.Position = start + ahead * 60f;
        victim.CruiseSpeed = 1.5f;
        victim.SetRoute([start + ahead * 60f, start + ahead * 200f], loop: false);
        rig.Drive(() => start + ahead * 500f);

        Assert.NotNull(rig.UntilGameOver(30f));
        var gap = Footprint.Gap(Footprint.Of(bus), Footprint.Of(victim));
        Assert.True(gap < 0.6f, $"game over {gap} m away from {victim.Owner.Name}");
        Assert.True(bus.ForwardSpeed > 8f, $"hit at {bus.ForwardSpeed} m/s");
        Assert.False(vehicleController.isLevelComplete);
    }

    [Fact]
    public void Full_throttle_off_the_quay_ends_in_the_water()
    {
        const int level = 6;
        using var rig = new LevelRig(level);
        var layout = City.ShippedLevels.Layout(level);
        var water = layout.Water[0];
        var centre = new Vector3((water.WaterMin.X + water.WaterMax.X) * 0.5f, 0f, (water.WaterMin.Y + water.WaterMax.Y) * 0.5f);
        // Along the street to where it runs beside the basin, then straight at the water.
        var beside = layout.RoutePoints.OrderBy(p => Vector3.Distance(p, centre)).First();
        var turned = false;
        rig.Drive(() =>
        {
            turned |= Vector3.Distance(rig.Bus.Transform.Position, beside) < 12f;
            return turned ? centre : beside;
        });

        Assert.NotNull(rig.UntilGameOver(60f));
        // Over the edge: the bus's centre has left the quay for the water.
        var p = rig.Bus.Transform.Position;
        Assert.InRange(p.X, water.WaterMin.X, water.WaterMax.X);
        Assert.InRange(p.Z, water.WaterMin.Y, water.WaterMax.Y);
    }

    /// <summary>A shipped level loaded headless, its bus driven by a reckless driver through the player's controls.</summary>
    private sealed class LevelRig : IDisposable
    {
        private readonly GameHost m_Host = new();

        public LevelRig(int level)
        {
            vehicleController.ResetOutcome();
            BusController.Checkspeed = 0f;
            ComponentTypes.Register(typeof(CityScenery).Assembly);
            SceneFiles.Install(Engine);
            Assert.NotNull(Engine.Scenes.LoadImmediately($"Level {level}"));
            Engine.StepFrame(EngineTime.DefaultPhysicsStep);
            var buses = new List<BusController>();
            Engine.FindAll(buses);
            Bus = buses[0];
        }

        public Engine Engine => m_Host.Engine;

        public BusController Bus { get; }

        public void Drive(Func<Vector3> target)
        {
            if (Bus.GetComponent<PlayerDriver>() is { } player) player.Enabled = false;
            Bus.Owner.AddComponent<RecklessDriver>().Target = target;
        }

        /// <summary>Steps until the level is lost; the game seconds it took, or null.</summary>
        public float? UntilGameOver(float seconds)
        {
            var step = EngineTime.DefaultPhysicsStep;
            for (var t = 0f; t < seconds; t += step)
            {
                Engine.StepFrame(step);
                if (vehicleController.isGameOver) return t;
            }
            return null;
        }

        public void Dispose()
        {
            m_Host.Dispose();
            vehicleController.ResetOutcome();
            BusController.Checkspeed = 0f;
        }
    }

    /// <summary>Full throttle, no brake, the wheel turned straight at a point.</summary>
    private sealed class RecklessDriver : Component
    {
        public Func<Vector3> Target = () => Vector3.Zero;

        protected override void OnPhysicsStep()
        {
            if (GetComponent<BusController>() is not { } bus) return;
            var local = Vector3.Transform(Target() - Transform.Position, Quaternion.Inverse(Transform.Rotation));
            var angle = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
            bus.Commands = new BusCommands { Throttle = 1f, Steer = Math.Clamp(angle / 15f, -1f, 1f) };
        }
    }
}
