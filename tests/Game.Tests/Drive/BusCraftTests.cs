/*
 * Runs a bus through scripted frames in a DriveRig and checks its doors, its indicators and the
 * count of hard stops. The tests set state between calls to Frames or Seconds, and the bus reacts
 * only when the next frames run. A stop's hold is imitated by making the body kinematic. Two
 * indicator tests need no bus and call Steer by hand with their own time step. The rebinding test
 * changes keys in a settings form, then drives with a second store opened on the same file.
 */
using System.Numerics;
using Cobble.Input;
using Cobble.Storage;
using TesselGame.Tests.UI;

namespace TesselGame.Tests.Drive;

/// <summary>The driver's craft on a real bus from its template: the doors at a stop and the indicators.</summary>
[Collection(DriveCollection.Name)]
public sealed class BusCraftTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_doors_open_when_a_stop_holds_the_bus_and_close_inside_the_hold(int number)
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(number);
        var doors = bus.GetComponent<BusDoors>()!;
        // Leaf positions are compared with this half width without subtracting the bus's own x, so
        // the checks count on the rig placing the bus near x = 0 and facing straight along z.
        var side = bus.GetComponent<BusModel>()!.Width * 0.5f;
        rig.Seconds(1f);
        Assert.False(doors.IsOpen);
        Assert.All(Leaves(bus), leaf => Assert.InRange(leaf.Position.X, side, side + 0.15f));

        // A stop holds the bus for 10 s by turning its body kinematic.
        bus.Body!.IsKinematic = true;
        // The doors must finish moving within this second, since Openness is expected to be
        // exactly 1 after it.
        rig.Seconds(1f);
        Assert.True(doors.IsOpen);
        Assert.Equal(1f, doors.Openness);
        // Open leaves stand out across the pavement (seen from behind the bus), and the doorway is lit.
        Assert.NotEmpty(Leaves(bus));
        // Assert.All passes on an empty list, so the NotEmpty check before it is what catches a
        // bus whose leaves were not found by name.
        Assert.All(Leaves(bus), leaf =>
        {
            // Closed leaves end at side + 0.15 and open ones begin past side + 0.25, so a leaf
            // stuck between the two fits neither check.
            Assert.True(leaf.Position.X > side + 0.25f, $"leaf at x {leaf.Position.X}");
            Assert.NotNull(leaf.Owner.GetComponent<Cobble.Rendering.MeshRenderer>()!.Mesh);
            // Its face turned towards the back of the bus, not lying along the side.
            Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, leaf.Rotation).X) > 0.9f);
        });
        Assert.All(Doorways(bus), d => Assert.True(d.ActiveInHierarchy));
        // One second of the hold is already spent, so this runs to 0.1 s past CloseAfter. The
        // leaves may still be moving, which is why Openness is read only after another second.
        rig.Seconds(doors.CloseAfter - 1f + 0.1f);
        Assert.False(doors.IsOpen);
        Assert.True(doors.CloseAfter + doors.MoveSeconds < 10f, "shut before the stop lets the bus go");
        rig.Seconds(1f);
        Assert.Equal(0f, doors.Openness);
        Assert.All(Leaves(bus), leaf => Assert.InRange(leaf.Position.X, side, side + 0.15f));
        Assert.All(Doorways(bus), d => Assert.False(d.ActiveInHierarchy));
        Assert.True(bus.Body.IsKinematic, "the hold itself is the stop's");

        bus.Body.IsKinematic = false;
        rig.Seconds(0.5f);
        // The doors were already shut when the hold ended, so its end must not count as a second
        // closing.
        Assert.Equal((1, 1), (doors.Openings, doors.Closings));
    }

    [Fact]
    public void A_hold_that_ends_early_closes_the_doors_at_once()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus();
        var doors = bus.GetComponent<BusDoors>()!;
        rig.Frames(2);
        bus.Body!.IsKinematic = true;
        // This wait must stay shorter than CloseAfter, or the timed closing would come first and
        // the early release would go untested.
        rig.Seconds(2f);
        bus.Body.IsKinematic = false;
        rig.Frames(1);
        Assert.False(doors.IsOpen);
        Assert.Equal(1, doors.Closings);
    }

    [Fact]
    public void A_key_switches_a_side_on_and_off_and_the_lamps_blink_with_a_tick_per_change()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus();
        var indicators = bus.GetComponent<BusIndicators>()!;
        rig.Frames(2);

        Tap(rig, Key.Q);
        Assert.Equal(IndicatorSide.Left, indicators.Side);
        Assert.False(indicators.Automatic);
        Assert.True(indicators.LampOn);
        // Taken after the key press, so a tick made by switching on is left out of the comparison.
        var ticks = indicators.Ticks;
        // 0.35 s on, 0.35 s off: two seconds give five or six changes, each with a tick.
        var changes = 0;
        var was = indicators.LampOn;
        // 100 frames of 0.02 s make the two seconds; 2 / 0.35 = 5.7, so the blink's phase at the
        // start decides between five and six changes.
        for (var i = 0; i < 100; i++)
        {
            rig.Frames(1);
            if (indicators.LampOn != was) changes++;
            was = indicators.LampOn;
        }
        Assert.InRange(changes, 5, 6);
        // Equality also catches a tick without a lamp change, which a lower bound would let
        // through.
        Assert.Equal(ticks + changes, indicators.Ticks);

        // E while the left side is on goes straight to the right; only a second press of the same
        // side's key switches off.
        Tap(rig, Key.E);
        Assert.Equal(IndicatorSide.Right, indicators.Side);
        Tap(rig, Key.E);
        Assert.Equal(IndicatorSide.Off, indicators.Side);
        Assert.False(indicators.LampOn);
    }

    [Theory]
    [InlineData(0.8f, IndicatorSide.Right)]
    [InlineData(-0.8f, IndicatorSide.Left)]
    public void A_turn_of_the_wheel_switches_the_turns_side_on_and_straightening_cancels_it(float steer, IndicatorSide side)
    {
        using var rig = new DriveRig();
        // The component sits alone on an empty object and no frames are run, so its time advances
        // only by the dt given to Steer.
        var indicators = rig.Engine.CreateObject("bus").AddComponent<BusIndicators>();
        const float dt = 0.02f;
        void Drive(float wheel, float seconds, float speed = 5f)
        {
            // Adding 0.02 as a float can round to one step more or less, so the durations below
            // should keep clear of the exact switching times.
            for (var t = 0f; t < seconds; t += dt) indicators.Steer(wheel, speed, dt);
        }

        // A lane change's nudge is too small; a turn while standing still switches nothing on either.
        Drive(steer * 0.4f, 2f);
        // The nudge before was 0.8 * 0.4 = 0.32 of the wheel. This one is the full 0.8, so only
        // the zero speed holds the signal back.
        Drive(steer, 2f, speed: 0f);
        Assert.Equal(IndicatorSide.Off, indicators.Side);

        Drive(steer, 0.3f);
        Assert.Equal(side, indicators.Side);
        Assert.True(indicators.Automatic);
        Drive(steer, 2f);
        // The wheel must stay straight for a while before the signal cancels: still on after 0.5
        // s, off after 1 s.
        Drive(0f, 0.5f);
        Assert.Equal(side, indicators.Side);
        Drive(0f, 0.5f);
        Assert.Equal(IndicatorSide.Off, indicators.Side);
    }

    [Fact]
    public void A_side_switched_on_by_key_before_the_turn_stays_on_until_the_turn_is_done()
    {
        using var rig = new DriveRig();
        var indicators = rig.Engine.CreateObject("bus").AddComponent<BusIndicators>();
        indicators.Toggle(IndicatorSide.Left);
        // Four seconds of straight driving, well beyond the one second that cancels a signal after
        // a turn. The side stays on because no turn has been made yet.
        for (var i = 0; i < 200; i++) indicators.Steer(0f, 8f, 0.02f);
        Assert.Equal(IndicatorSide.Left, indicators.Side);
        // Two seconds of steering left, the side already signalled, count as the turn; the second
        // of straight wheel after it then cancels.
        for (var i = 0; i < 100; i++) indicators.Steer(-0.9f, 4f, 0.02f);
        for (var i = 0; i < 50; i++) indicators.Steer(0f, 6f, 0.02f);
        Assert.Equal(IndicatorSide.Off, indicators.Side);
    }

    [Fact]
    public void Indicator_keys_rebound_on_the_controls_page_work_in_a_level_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("buscity-bind-").FullName;
        try
        {
            var path = Path.Combine(folder, KeyValueStore.DefaultFileName);
            // The block disposes this rig before the second store is opened, so the new keys can
            // reach the drive only through the file.
            using (var rig = new FormRig(new RigOptions { Store = new KeyValueStore(path), Texts = [("Settings.Action.IndicatorLeft", "Blinker L")] }).Preload(forms: ["SettingForm"]))
            {
                var form = rig.OpenAsset<SettingForm>("SettingForm");
                rig.Run(0.3f);
                form.ShowPage(SettingForm.ControlsPage);
                rig.Step();

                // By keyboard: down the page to the left indicator's key slot, capture K.
                while (form.FocusedRow?.Action != InputAction.IndicatorLeft && form.FocusedRow?.Option != SettingFormOption.ResetBindings)
                    Tap(rig, Key.Down);
                // The loop also ends at the reset row, so a missing indicator row fails the label
                // check below instead of looping forever.
                var left = form.FocusedRow!;
                var texts = new List<Cobble.UI.UiText>();
                left.Owner.GetComponentsInChildren(texts);
                Assert.Contains(texts, t => t.Text == "Blinker L");
                // Enter puts the focused slot into capture, and the next key pressed becomes its
                // binding.
                Tap(rig, Key.Enter);
                Tap(rig, Key.K);

                // By mouse: the right indicator's alternate slot takes L.
                var right = form.FindRow(SettingFormOption.Binding, InputAction.IndicatorRight)!;
                Click(rig, right.Slots[1].GetComponent<Cobble.UI.UiRect>()!);
                Assert.True(form.IsCapturing);
                Tap(rig, Key.L);
                Assert.Equal(("K", "L"), (left.SlotLabel(0)!.Text, right.SlotLabel(1)!.Text));
                // Both rows sit inside the page, above the reset button.
                var page = form.m_Pages[SettingForm.ControlsPage].GetComponent<Cobble.UI.UiRect>()!.ScreenRect;
                var reset = form.FindRow(SettingFormOption.ResetBindings)!.GetComponent<Cobble.UI.UiRect>()!.ScreenRect;
                var last = right.GetComponent<Cobble.UI.UiRect>()!.ScreenRect;
                // Screen y grows downwards, so Y + Height is a bottom edge; 0.5 allows for
                // rounding in the layout.
                Assert.True(last.Y + last.Height <= reset.Y + 0.5f && reset.Y + reset.Height <= page.Y + page.Height + 0.5f);
            }

            // The next run reads the store from disk and drives with the new keys.
            using var drive = new DriveRig(new KeyValueStore(path));
            drive.Ground();
            var indicators = drive.Bus().GetComponent<BusIndicators>()!;
            drive.Frames(2);
            // K replaced Q in the first slot, so the old key must no longer do anything.
            Tap(drive, Key.Q);
            Assert.Equal(IndicatorSide.Off, indicators.Side);
            Tap(drive, Key.K);
            Assert.Equal(IndicatorSide.Left, indicators.Side);
            var ticks = indicators.Ticks;
            drive.Seconds(1f);
            Assert.True(indicators.Ticks > ticks, "the left lamps blink");
            Tap(drive, Key.L);
            Assert.Equal(IndicatorSide.Right, indicators.Side);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<Cobble.Transform> Leaves(BusController bus) => Children(bus, "Door Leaf");

    private static List<Cobble.SceneObject> Doorways(BusController bus) => [.. Children(bus, "Doorway").Select(t => t.Owner)];

    /// <summary>
    /// Looks at direct children only and matches the exact name. No match gives an empty list, not
    /// a failure.
    /// </summary>
    private static List<Cobble.Transform> Children(BusController bus, string name)
    {
        var found = new List<Cobble.Transform>();
        foreach (var child in bus.Transform.Children) if (child.Owner.Name == name) found.Add(child);
        return found;
    }

    /// <summary>
    /// Press and release get a step each, so a repeated Tap of the same key arrives as a new press.
    /// </summary>
    private static void Tap(FormRig rig, Key key)
    {
        rig.Input.Press(key);
        rig.Step();
        rig.Input.Release(key);
        rig.Step();
    }

    /// <summary>
    /// The pointer moves to the centre and gets a step of its own before the button goes down, so
    /// the target is already under it.
    /// </summary>
    private static void Click(FormRig rig, Cobble.UI.UiRect target)
    {
        var r = target.ScreenRect;
        rig.Input.MousePosition = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        rig.Step();
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Step();
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Step();
    }

    /// <summary>
    /// Costs two frames of game time, 0.04 s at the default step, which counts towards blink
    /// timing.
    /// </summary>
    private static void Tap(DriveRig rig, Key key)
    {
        rig.Keys.Press(key);
        rig.Frames(1);
        rig.Keys.Release(key);
        rig.Frames(1);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.3f, 0)]
    public void Braking_hard_from_speed_is_a_hard_stop_and_gentle_braking_is_not(float brake, int hardStops)
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus();
        // With the player's driver off, the Commands set below are what steers the bus, not the
        // keyboard.
        bus.GetComponent<PlayerDriver>()!.Enabled = false;
        rig.Frames(2);
        bus.Commands = new BusCommands { Throttle = 1f };
        Assert.NotNull(rig.Until(() => BusController.Checkspeed > 40f, 30f));
        // A zero here shows that accelerating added nothing, so the final count belongs to the
        // braking alone.
        Assert.Equal(0, DriveRecord.hardStops);

        bus.Commands = new BusCommands { Throttle = -brake };
        // Waiting ends just above standstill, before the negative throttle could drive the bus
        // backwards.
        Assert.NotNull(rig.Until(() => bus.ForwardSpeed < 0.3f, 30f));
        bus.Commands = default;
        // Leaves a second for a stop that is counted only once the bus has come to rest.
        rig.Seconds(1f);
        Assert.Equal(hardStops, DriveRecord.hardStops);
        Assert.Equal(0, DriveRecord.bumps);
    }
}
