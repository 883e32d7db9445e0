/*
 * Feeds the level HUD a speed without any bus, by writing the static `BusController.Checkspeed`,
 * and reads its two texts back. The options object belongs to the rig's engine, and the HUD has to
 * notice when its unit changes.
 */
using Cobble.UI;

namespace TesselGame.Tests.Drive;

/// <summary>The level HUD shows the bus's speed in the unit the options chose.</summary>
[Collection(DriveCollection.Name)]
public sealed class HudUnitTests
{
    [Theory]
    [InlineData(SpeedUnit.KilometresPerHour, "50", "km/h")]
    [InlineData(SpeedUnit.MilesPerHour, "31", "mph")]
    public void The_speed_reads_in_the_chosen_unit_and_follows_a_change(SpeedUnit unit, string shown, string label)
    {
        using var rig = new DriveRig();
        var hud = rig.Engine.CreateObject("hud").AddComponent<LevelHud>();
        hud.speedText = rig.Engine.CreateObject("speed").AddComponent<UiText>();
        hud.unitText = rig.Engine.CreateObject("unit").AddComponent<UiText>();
        var options = GameOptions.For(rig.Engine);
        // Begins with the other unit, so the HUD has to pick up a change while running.
        options.SpeedUnit = unit == SpeedUnit.KilometresPerHour ? SpeedUnit.MilesPerHour : SpeedUnit.KilometresPerHour;
        rig.Frames(2);
        options.SpeedUnit = unit;
        // 50 km/h is 31.07 mph, shown as 31.
        BusController.Checkspeed = 50f;
        rig.Frames(1);

        Assert.Equal((shown, label), (hud.speedText.Text, hud.unitText.Text));
    }
}
