using Cobble;

namespace TesselGame;

/// <summary>Base of heartbeat helpers: a component on the "Heartbeat Helper" object under the heartbeat component.</summary>
public abstract class HeartbeatHelperBase : Component, IHeartBeatHelper
{
    /// <inheritdoc/>
    public abstract void SetHeartbeatTime(float time);

    /// <inheritdoc/>
    public abstract void StartHeartbeat();

    /// <inheritdoc/>
    public abstract void StopHeartbeat();

    /// <inheritdoc/>
    public abstract void OnUpdate(float elapseSeconds, float realElapseSeconds);

    /// <inheritdoc/>
    public abstract void Shutdown();
}
