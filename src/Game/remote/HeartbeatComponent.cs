using Cobble.Logging;
using Trellis;

namespace TesselGame;

/// <summary>
/// The app's heartbeat towards the switch server, reached as <see cref="GameEntry.Heartbeat"/>.
/// First version: it keeps the interval the launch hands it; the requests, the second check, the
/// helper that owns the timer and the network tips form are not built yet, so starting and stopping
/// only log.
/// </summary>
public sealed class HeartbeatComponent : FrameworkService
{
    /// <summary>Interval the default helper starts with, in seconds.</summary>
    public const float DefaultHeartbeatTime = 20f;

    private float m_HeartbeatTime = DefaultHeartbeatTime;

    /// <summary>Seconds between two heartbeats.</summary>
    public float HeartbeatTime => m_HeartbeatTime;

    /// <summary>Sets the interval in seconds (the launch passes the build's value).</summary>
    public void SetHeartbeatTime(float time) => m_HeartbeatTime = time;

    /// <summary>The same as <see cref="SetHeartbeatTime"/>.</summary>
    public void InitHeartbeatSetting(float heartbeatCdTime) => SetHeartbeatTime(heartbeatCdTime);

    /// <summary>Would start the heartbeat schedule; not built yet, so it only logs.</summary>
    public void StartHeartbeat() =>
        Log.Info(LogChannel.App, $"心跳尚未实现：StartHeartbeat 被调用（间隔 {m_HeartbeatTime} 秒），不发送请求");

    /// <summary>Would stop the heartbeat schedule; not built yet, so it only logs.</summary>
    public void StopHeartbeat() =>
        Log.Info(LogChannel.App, "心跳尚未实现：StopHeartbeat 被调用");
}
