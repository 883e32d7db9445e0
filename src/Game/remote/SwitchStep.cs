namespace TesselGame;

/// <summary>The request of the switch's sequence that is outstanding.</summary>
public enum SwitchStep
{
    /// <summary>The switch configuration from the switch server.</summary>
    GameInfo = 0,

    /// <summary>The user's region from the lookup address the configuration names.</summary>
    RegionInfo = 1,

    /// <summary>The report of the game and the region to the switch server.</summary>
    SendUserInfo = 2,
}
