namespace TesselGame;

/// <summary>The strategy behind the heartbeat: owns its schedule.</summary>
public interface IHeartBeatHelper
{
    /// <summary>Sets the interval in seconds; it takes effect at the next start.</summary>
    void SetHeartbeatTime(float time);

    /// <summary>Starts the schedule: a heartbeat at once, then one every interval.</summary>
    void StartHeartbeat();

    /// <summary>Stops the schedule.</summary>
    void StopHeartbeat();

    /// <summary>Per-frame step.</summary>
    void OnUpdate(float elapseSeconds, float realElapseSeconds);

    /// <summary>Stops the schedule for good.</summary>
    void Shutdown();
}
