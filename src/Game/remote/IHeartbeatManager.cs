namespace TesselGame;

/// <summary>Holds the heartbeat helper and forwards to it; without a helper every call does nothing.</summary>
public interface IHeartbeatManager
{
    /// <summary>Keeps <paramref name="helper"/>; an absent helper is ignored.</summary>
    void SetHeartbeatHelper(IHeartBeatHelper helper);

    void SetHeartbeatTime(float time);

    void StartHeartbeat();

    void StopHeartbeat();
}
