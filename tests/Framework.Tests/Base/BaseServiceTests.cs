/*
 * Checks how BaseService ties game speed, pausing and frame rate to the engine. Speed is tested
 * both ways: setting it on the service changes the engine's TimeScale, and a TimeScale set
 * directly shows up in the service. Most tests add the service to a running host and collect its
 * change events in a list, while one prepares it on a detached object and activates that
 * afterwards.
 */
using Cobble.Logging;
using Trellis.Tests.Support;

namespace Trellis.Tests.Base;

[Collection(JsonHelperCollection.Name)]
public sealed class BaseServiceTests
{
    [Fact]
    public void Pause_and_resume_keep_the_speed_from_before_the_pause_and_game_time_stands_still_meanwhile()
    {
        using var host = new FrameworkHost();
        var service = host.Add<BaseService>();
        var changes = new List<float>();
        service.GameSpeedChanged += changes.Add;

        service.GameSpeed = 2f;
        Assert.Equal(2f, host.Engine.Time.TimeScale);
        service.PauseGame();
        // The second pause must neither announce a change nor store 0 as the speed to return to;
        // otherwise the resume below would not give 2.
        service.PauseGame();
        Assert.True(service.IsGamePaused);
        var gameTime = host.Engine.Time.GameTime;
        host.Frames(10);
        Assert.Equal(gameTime, host.Engine.Time.GameTime);

        service.ResumeGame();
        Assert.Equal(2f, service.GameSpeed);
        service.ResetNormalGameSpeed();
        Assert.True(service.IsNormalGameSpeed);
        // One entry per real change: set to 2, paused to 0, resumed to 2, reset to 1.
        Assert.Equal([2f, 0f, 2f, 1f], changes);
    }

    [Fact]
    public void The_game_speed_follows_the_engine_time_scale_when_scripts_set_it_directly()
    {
        using var host = new FrameworkHost();
        var service = host.Add<BaseService>();
        host.Engine.Time.TimeScale = 0f;
        Assert.True(service.IsGamePaused);
        // The service never saw a PauseGame here, so it has no earlier speed to restore and goes
        // back to 1.
        service.ResumeGame();
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_speed_set_by_the_scene_before_the_object_is_live_is_applied_when_it_is_created()
    {
        using var host = new FrameworkHost();
        var root = host.Engine.CreateDetached("Scene Root");
        var service = root.AddComponent<BaseService>();
        service.GameSpeed = 0.5f;
        // While the object is detached, the speed is only kept in the service and the engine still
        // runs at 1.
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        host.Engine.Activate(root);

        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Frame_rate_changes_are_announced_and_negative_rates_refused()
    {
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        var service = host.Add<BaseService>();
        var announced = new List<int>();
        service.FrameRateChanged += announced.Add;

        service.FrameRate = 30;
        // A repeated value is not announced. After it, -5 is refused with a warning and 0 is
        // accepted, which leaves 30 and 0 in the list.
        service.FrameRate = 30;
        service.FrameRate = -5;
        service.FrameRate = 0;

        Assert.Equal([30, 0], announced);
        Assert.Equal(0, service.FrameRate);
        Assert.Single(log.Matching(LogLevel.Warning, "frame rate -5 ignored"));
    }
}
