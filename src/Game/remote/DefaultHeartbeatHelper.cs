using Cobble.Logging;
using Trellis;

namespace TesselGame;

/// <summary>
/// The default heartbeat helper: while the switch is on, sends a heartbeat at once and then every interval
/// of game time (so none goes out while the game is paused). Starting and stopping are ignored while the
/// switch is off.
/// </summary>
public sealed class DefaultHeartbeatHelper : HeartbeatHelperBase
{
    /// <summary>Interval used until the launch sets one, in seconds.</summary>
    public const float DefaultCdTime = 20f;

    private float _cdTime = DefaultCdTime;

    /// <summary>The interval in seconds.</summary>
    public float CdTime => _cdTime;

    /// <summary>
    /// Sets the interval. A value that is not a positive number (a build record without the member gives 0)
    /// would make the heartbeat fire every frame, so it is refused and the interval stays.
    /// </summary>
    public override void SetHeartbeatTime(float time)
    {
        if (!(time > 0f) || !float.IsFinite(time))
        {
            Log.Warning(LogChannel.App, $"心跳间隔【{time}】无效，保持 {_cdTime} 秒");
            return;
        }
        _cdTime = time;
    }

    /// <summary>Whether the switch allows the heartbeat; logged either way.</summary>
    public bool AllowHeartbeat()
    {
        if (ServiceRegistry.For(Engine).Get<SwitchComponent>() is { SwitchEnable: true })
        {
            Log.Info(LogChannel.App, "B，心跳有效.");
            return true;
        }
        Log.Info(LogChannel.App, "A，心跳失效.");
        return false;
    }

    /// <inheritdoc/>
    public override void StartHeartbeat()
    {
        if (AllowHeartbeat()) ScheduleRepeating(nameof(ExecuteLogic), 0f, _cdTime);
    }

    /// <inheritdoc/>
    public override void StopHeartbeat()
    {
        if (AllowHeartbeat()) Cancel(nameof(ExecuteLogic));
    }

    /// <inheritdoc/>
    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <inheritdoc/>
    public override void Shutdown() => Cancel(nameof(ExecuteLogic));

    /// <summary>One scheduled heartbeat.</summary>
    public void ExecuteLogic() => ServiceRegistry.For(Engine).Get<HeartbeatComponent>()?.SendHeartbeat();

    /// <summary>Logs the network dialog's state.</summary>
    public void OnNetworkShowing(bool showing) => Log.Info(LogChannel.App, $"网络弹窗状态: {showing}");
}
