namespace TesselGame;

/// <summary>The strategy behind the remote switch: decides whether the switch-dependent features may run.</summary>
public interface ISwitchHelper
{
    /// <summary>The helper's answer.</summary>
    bool SwitchEnable { get; }

    /// <summary>Starts the helper with the build's mini-game record; answers whether it started.</summary>
    bool Init(MiniGameInfo userData);
}
