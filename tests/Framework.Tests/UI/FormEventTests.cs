/*
 * Checks which event follows an open request and what that event carries. Watch subscribes before
 * the open, frames are stepped until the outcome has been dispatched, and the captured lines are
 * compared. The serial id returned by OpenForm ties a line to its request.
 */
using Trellis.Tests.UI.Harness;
using Trellis.UI;

namespace Trellis.Tests.UI;

public sealed class FormEventTests
{
    /// <summary>
    /// Both kinds are watched, so a single captured line also proves that the opposite event did
    /// not fire.
    /// </summary>
    private static EventCapture Watch(FormRig rig) => new EventCapture(rig.Events)
        .Watch<OpenFormSucceeded>(OpenFormSucceeded.EventId, e => $"{e.Form!.SerialId} {e.UserData}")
        .Watch<OpenFormFailed>(OpenFormFailed.EventId, e => $"{e.SerialId} {e.AssetName} in {e.GroupName}: {e.ErrorMessage}");

    [Fact]
    public void A_successful_open_fires_the_success_event_with_the_user_data()
    {
        using var rig = new FormRig();
        var capture = Watch(rig);
        var id = rig.Forms.OpenForm(FormRig.Asset, "Main", 50, false, "from test");
        rig.Host.Frames(3);
        Assert.Equal([$"OpenFormSucceeded: {id} from test"], capture.Lines);
    }

    [Fact]
    public void A_missing_asset_fires_the_failure_event_naming_it_and_leaves_nothing_loading()
    {
        using var rig = new FormRig();
        var capture = Watch(rig);
        const string missing = "Assets/GameMain/UI/UIForms/NoSuchForm.tmpl";
        var id = rig.Forms.OpenForm(missing, "Main");

        // The missing template is not cached, so the number of frames is unknown and the wait is
        // for the event itself.
        rig.Host.FramesUntilLoaded(() => capture.Lines.Count > 0);
        var line = Assert.Single(capture.Lines);
        Assert.StartsWith($"OpenFormFailed: {id} {missing} in Main: ", line);
        Assert.Contains("does not exist", line);
        Assert.False(rig.Forms.IsLoadingForm(id));
        Assert.False(rig.Forms.HasForm(missing));
    }

    /// <summary>
    /// The first row passes the request checks and fails after its template loads, so it holds a
    /// real id; the other two are refused with -1.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/UI/UIForms/PanelWithoutLogic.tmpl", "Main", "no FormLogic", false)]
    [InlineData(FormRig.Asset, "NoSuchGroup", "no form group 'NoSuchGroup'", true)]
    [InlineData("", "Main", "asset name is empty", true)]
    public void Bad_requests_fail_with_the_reason(string asset, string group, string reason, bool refusedAtOnce)
    {
        using var rig = new FormRig();
        // With this template already cached, three frames are enough to reach the missing-logic
        // failure.
        rig.Host.Engine.Assets.LoadTemplate("GameMain/UI/UIForms/PanelWithoutLogic.tmpl");
        var capture = Watch(rig);
        var id = rig.Forms.OpenForm(asset, group);
        rig.Host.Frames(3);
        var line = Assert.Single(capture.Lines);
        Assert.StartsWith("OpenFormFailed: ", line);
        Assert.Contains(reason, line);
        Assert.Equal(0, rig.Forms.FormCount);
        // Refused requests get no serial id, so a caller's "is a form showing" check stays false.
        Assert.Equal(refusedAtOnce, id == -1);
    }
}
