using Cobble;

namespace TesselGame;

/// <summary>Base of every switch helper: a component on the "Switch Helper" object under the switch component.</summary>
public abstract class SwitchHelperBase : Component, ISwitchHelper
{
    /// <inheritdoc/>
    public abstract bool SwitchEnable { get; }

    /// <inheritdoc/>
    public abstract bool Init(MiniGameInfo userData);
}
