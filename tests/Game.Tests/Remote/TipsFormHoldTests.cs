using DevServer;
using TesselGame.Tests.Flow;
using Trellis.WebRequests;

namespace TesselGame.Tests.Remote;

/// <summary>The network tips form over a running level: the level stands still beneath it and comes back as it was.</summary>
[Collection(FlowCollection.Name)]
public sealed class TipsFormHoldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // paused by the player before the form came
    public void While_the_tips_form_is_up_a_level_stands_still_its_animations_go_on_and_it_comes_back_as_it_was(bool pausedBefore)
    {
        vehicleController.ResetOutcome();
        using var rig = new RemoteRig(new LoggingInPlatform(), webTimeLimit: WebRequestService.DefaultTimeout);
        rig.StartSwitch();
        Assert.True(rig.Switch.SwitchEnable);
        var level = rig.Engine.CreateObject("Level").AddComponent<LevelsManager>();
        level.timer = 100;
        rig.Advance(3.05f);
        Assert.Equal(97, level.timer);
        if (pausedBefore) level.pauseButton();

        rig.Fault(FaultTable.All, FaultMode.Hang);
        rig.Heartbeat.StartHeartbeat();
        rig.Until(() => rig.TipsForm != null);
        var form = rig.TipsForm!;
        var timerUnderForm = level.timer;
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        rig.Advance(0.5f);
        form.OnBtnTryClick();
        rig.Advance(2.5f);
        // Twenty game-free seconds later the level has not moved, while the form's dots and rings have.
        rig.Advance(20f);
        Assert.Equal(timerUnderForm, level.timer);
        Assert.True(form.HoldsGame);

        // Healed: the retry still under way (or a new one) gets through and the form closes.
        rig.Fault(FaultTable.All, FaultMode.None);
        rig.Until(() => rig.TipsForm == null || form.TryInteractable);
        if (rig.TipsForm != null) form.OnBtnTryClick();
        rig.Until(() => rig.TipsForm == null);

        Assert.Equal(pausedBefore ? 0f : 1f, rig.Engine.Time.TimeScale);
        Assert.Equal(pausedBefore, level.isPause);
        rig.Advance(2.05f);
        Assert.Equal(pausedBefore ? timerUnderForm : timerUnderForm - 2, level.timer);
    }

    [Fact]
    public void The_forms_loading_dots_run_while_the_game_stands_still()
    {
        using var rig = new RemoteRig(new LoggingInPlatform(), webTimeLimit: WebRequestService.DefaultTimeout);
        rig.StartSwitch();
        rig.Fault(FaultTable.All, FaultMode.Hang);
        rig.Heartbeat.StartHeartbeat();
        rig.Until(() => rig.TipsForm != null);
        var form = rig.TipsForm!;
        rig.Advance(0.5f);

        form.OnBtnTryClick();
        rig.Advance(2.5f);

        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.Equal(NetworkTipsForm.BaseText + "..", form.LoadingText);
        Assert.True(form.RingsPlaying);
    }
}
