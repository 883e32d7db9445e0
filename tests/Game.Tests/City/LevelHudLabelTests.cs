using Cobble.Scenes;
using Cobble.UI;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>
/// The HUD of a shipped level names the first target before the bus reaches it. The HUD comes from a template
/// copy, whose "nothing shown yet" marker must keep its declared value, or a pick-up stop first in the route
/// (levels 3, 5, ..., 15) is shown with the template's "Drop-off stop".
/// </summary>
public sealed class LevelHudLabelTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(15)]
    public void The_first_target_is_named_by_its_own_kind(int level)
    {
        using var host = new GameHost();
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(host.Engine);
        Assert.NotNull(host.Engine.Scenes.LoadImmediately($"Level {level}"));
        for (var i = 0; i < 3; i++) host.Engine.StepFrame(0.02f);

        var hud = host.Engine.FindFirst<LevelHud>()!;
        Assert.True(hud.guide!.TryGetNextTarget(out var first));
        var label = host.Engine.Find("LevelUI")!.FindChild("HUD/Target/Label")!.GetComponent<UiText>()!;
        var expected = first.Kind == RouteTargetKind.PickUpStop ? hud.PickUpLabel : hud.DropOffLabel;
        Assert.Equal(expected, label.Text);
        vehicleController.ResetOutcome();
    }
}
