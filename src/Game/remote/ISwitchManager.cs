namespace TesselGame;

/// <summary>Holds the switch helper and forwards to it.</summary>
public interface ISwitchManager
{
    /// <summary>The helper's answer; false without a helper.</summary>
    bool SwitchEnable { get; }

    /// <summary>Keeps <paramref name="switchHelper"/>; an absent helper is ignored and the previous one stays.</summary>
    void SetSwitchHelper(ISwitchHelper switchHelper);

    /// <summary>Starts the helper; false without one.</summary>
    bool Init(MiniGameInfo userData);
}
