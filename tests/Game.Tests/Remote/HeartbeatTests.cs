using DevServer;
using Trellis.WebRequests;

namespace TesselGame.Tests.Remote;

/// <summary>The heartbeat against the DevServer: its schedule in game time, the second check, the tips form and the retry.</summary>
public sealed class HeartbeatTests
{
    // A mini-game host whose switch is on: the configuration was accepted and the region is free. The web
    // request queue keeps the framework's long default time limit, as in the game: a heartbeat that hangs
    // is ended only by the heartbeat's own short limit.
    private static RemoteRig SwitchedOn(SilentPlatform? platform = null)
    {
        var rig = new RemoteRig(platform ?? new LoggingInPlatform(), webTimeLimit: WebRequestService.DefaultTimeout);
        if (rig.Ad.IsMiniGame) rig.StartSwitch();
        Assert.True(rig.Switch.SwitchEnable);
        rig.Requests.Clear();
        rig.Heartbeat.SetHeartbeatTime(30f);
        return rig;
    }

    // Heartbeat and second check fail: the schedule stops and the tips form opens; its panel pops in.
    private static NetworkTipsForm OpenTips(RemoteRig rig, FaultMode mode)
    {
        rig.Fault(FaultTable.All, mode);
        rig.Heartbeat.StartHeartbeat();
        rig.Until(() => rig.TipsForm != null);
        var form = rig.TipsForm!;
        rig.Advance(0.5f);
        Assert.True(form.TryInteractable);
        return form;
    }

    [Fact]
    public void The_first_heartbeat_leaves_at_once_the_next_one_interval_of_game_time_later_and_none_while_paused()
    {
        using var rig = SwitchedOn();

        var start = rig.Engine.Time.GameTime;
        rig.Heartbeat.StartHeartbeat();
        // Scheduled, queued, taken by an agent, reported: a few frames, no game time to speak of.
        for (var i = 0; i < 4; i++) rig.Step();
        Assert.Equal(1, rig.Heartbeats);
        // Its answer comes in real time (the time limit runs on the engine's clock, so it is awaited first).
        rig.Settle();
        rig.Advance(29.8f - (float)(rig.Engine.Time.GameTime - start));
        rig.Settle();
        Assert.Equal(1, rig.Heartbeats);
        rig.Advance(0.3f);
        rig.Settle();
        Assert.Equal(2, rig.Heartbeats);

        rig.Engine.Time.TimeScale = 0f;
        rig.Advance(90f);
        Assert.Equal(2, rig.Heartbeats);
        rig.Settle();
        Assert.Null(rig.TipsForm);
    }

    [Fact]
    public void With_the_switch_off_no_heartbeat_is_ever_sent()
    {
        using var rig = new RemoteRig(new SilentPlatform(miniGame: false, nativeSwitch: false));

        rig.Heartbeat.StartHeartbeat();
        rig.Advance(61f);
        rig.Heartbeat.SendHeartbeat();
        rig.Settle();

        Assert.Empty(rig.Requests);
    }

    [Fact]
    public void A_failed_heartbeat_whose_second_check_succeeds_shows_nothing_and_the_schedule_goes_on()
    {
        using var rig = SwitchedOn();
        rig.Fault("heartbeat", FaultMode.Error);

        rig.Heartbeat.StartHeartbeat();
        rig.Settle();

        Assert.Equal(["custom/infoEn?info=0", "ip/region"], rig.Requests);
        Assert.True(rig.Heartbeat.IsSecond);
        Assert.Null(rig.TipsForm);
        Assert.Empty(rig.Valid);
        Assert.True(rig.Heartbeat.Helper!.IsScheduled(nameof(DefaultHeartbeatHelper.ExecuteLogic)));
    }

    [Fact]
    public void Never_answering_opens_the_tips_form_once_and_after_healing_a_retry_closes_it_and_restarts_the_heartbeat()
    {
        using var rig = SwitchedOn();
        rig.Fault(FaultTable.All, FaultMode.Hang);

        rig.Heartbeat.StartHeartbeat();
        // Each request waits out the heartbeat's own time limit; game time is not needed for that.
        rig.Until(() => rig.TipsForm != null);
        var form = rig.TipsForm!;
        Assert.Equal(["custom/infoEn?info=0", "ip/region"], rig.Requests);
        Assert.True(rig.Heartbeat.IsTipsShow());
        Assert.False(rig.Heartbeat.Helper!.IsScheduled(nameof(DefaultHeartbeatHelper.ExecuteLogic)));
        Assert.Equal(0, rig.Web.WorkingAgentCount + rig.Web.WaitingTaskCount);

        // Try is pressable once the panel has popped in.
        Assert.False(form.TryInteractable);
        rig.Advance(0.5f);
        Assert.True(form.TryInteractable);

        // A retry while the server still hangs: told invalid, the tips pop in again, no second form.
        form.TryButton!.Click();
        Assert.False(form.TryInteractable);
        Assert.True(form.LoadingShown);
        Assert.True(form.RingsPlaying);
        rig.Until(() => rig.Valid.Count == 1);
        Assert.Equal([false], rig.Valid);
        Assert.False(form.LoadingShown);
        Assert.True(form.RingsPlaying);
        Assert.Single(rig.Forms.Forms.GetForms(form.Form.AssetName));

        // The server is back: Enter retries, the form closes and the schedule restarts at once.
        rig.Fault(FaultTable.All, FaultMode.None);
        rig.Advance(0.5f);
        rig.Requests.Clear();
        rig.Forms.Input.Press(Cobble.Input.Key.Enter);
        rig.Step();
        rig.Forms.Input.Release(Cobble.Input.Key.Enter);
        rig.Until(() => rig.Valid.Count == 2);
        Assert.True(rig.Valid[1]);
        Assert.Equal(-1, rig.Heartbeat.NetworkTipsFormId);
        rig.Advance(0.6f);
        Assert.Null(rig.TipsForm);
        Assert.True(rig.Heartbeat.Helper.IsScheduled(nameof(DefaultHeartbeatHelper.ExecuteLogic)));
        Assert.Equal(2, rig.Heartbeats);
    }

    [Fact]
    public void A_heartbeat_sent_while_the_previous_one_hangs_withdraws_it()
    {
        using var rig = SwitchedOn();
        rig.Fault("heartbeat", FaultMode.Hang);
        rig.Heartbeat.SendHeartbeat();
        rig.Until(() => rig.Web.WorkingAgentCount == 1);
        var first = rig.Heartbeat.OutstandingRequestId;

        // The next one (a retry, a scheduled beat) neither waits behind the hung one nor lets it report later.
        rig.Fault("heartbeat", FaultMode.None);
        rig.Heartbeat.SendHeartbeat();
        Assert.NotEqual(first, rig.Heartbeat.OutstandingRequestId);
        Assert.Equal(0, rig.Web.WorkingAgentCount);
        rig.Settle();

        Assert.Equal(["custom/infoEn?info=0", "custom/infoEn?info=0"], rig.Requests);
        Assert.False(rig.Heartbeat.IsSecond);
        Assert.Equal(0, rig.Heartbeat.OutstandingRequestId);
        Assert.Null(rig.TipsForm);
    }

    [Fact]
    public void A_valid_result_while_the_tips_show_closes_the_form_without_a_retry()
    {
        using var rig = SwitchedOn();
        var form = OpenTips(rig, FaultMode.Close);
        rig.Fault(FaultTable.All, FaultMode.None);

        // Not from Try: a heartbeat sent by anyone else while the form is open.
        rig.Heartbeat.SendHeartbeat();
        rig.Until(() => rig.Valid.Count == 1);

        Assert.True(rig.Valid[0]);
        Assert.False(form.LoadingShown);
        Assert.False(form.RingsPlaying);
        rig.Advance(0.6f);
        Assert.Null(rig.TipsForm);
        Assert.True(rig.Heartbeat.Helper!.IsScheduled(nameof(DefaultHeartbeatHelper.ExecuteLogic)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quit_asks_a_mini_game_host_to_quit_and_elsewhere_ends_the_application(bool miniGame)
    {
        var platform = new QuitCountingPlatform(miniGame);
        using var rig = SwitchedOn(platform);
        var form = OpenTips(rig, FaultMode.Error);

        form.QuitButton!.Click();

        Assert.Equal(miniGame ? 1 : 0, platform.QuitCalls);
        Assert.Equal(!miniGame, rig.Engine.QuitRequested);
        // The host decides what happens to the game; the form stays until then.
        if (miniGame) Assert.Same(form, rig.TipsForm);
    }

    [Fact]
    public void The_connecting_line_counts_dots_once_a_second()
    {
        using var rig = SwitchedOn();
        var form = OpenTips(rig, FaultMode.Error);
        rig.Fault(FaultTable.All, FaultMode.Hang);

        form.TryButton!.Click();
        rig.Advance(2.5f);

        Assert.Equal(NetworkTipsForm.BaseText + "..", form.LoadingText);
    }

    [Fact]
    public void A_success_with_no_tips_form_open_fires_nothing()
    {
        using var rig = SwitchedOn();
        rig.Heartbeat.SendHeartbeat();
        rig.Settle();
        Assert.Single(rig.Requests);
        Assert.Empty(rig.Valid);
    }
}
