using Trellis;

namespace TesselGame;

/// <summary>
/// The app's remote switch, reached as <see cref="GameEntry.Switch"/>. First version: the switch is
/// off. The manager, its helper, the deference to the ad component in the native app and the test
/// device list are not built yet.
/// </summary>
public sealed class SwitchComponent : FrameworkService
{
    /// <summary>Whether the features that depend on the switch server may run; false until the switch is built.</summary>
    public bool SwitchEnable { get; internal set; }
}
