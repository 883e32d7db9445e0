namespace TesselGame;

/// <summary>The heartbeat's manager: one helper, every operation forwarded to it when there is one.</summary>
public sealed class HeartbeatManager : IHeartbeatManager
{
    private IHeartBeatHelper? _helper;

    /// <inheritdoc/>
    public void SetHeartbeatHelper(IHeartBeatHelper helper)
    {
        if (helper == null) return;
        _helper = helper;
    }

    /// <inheritdoc/>
    public void SetHeartbeatTime(float time) => _helper?.SetHeartbeatTime(time);

    /// <inheritdoc/>
    public void StartHeartbeat() => _helper?.StartHeartbeat();

    /// <inheritdoc/>
    public void StopHeartbeat() => _helper?.StopHeartbeat();

    /// <summary>Forwards the frame to the helper.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds) => _helper?.OnUpdate(elapseSeconds, realElapseSeconds);

    /// <summary>Shuts the helper down and drops it.</summary>
    public void Shutdown()
    {
        _helper?.Shutdown();
        _helper = null;
    }
}
