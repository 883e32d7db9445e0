namespace TesselGame;

/// <summary>
/// The app's named constants, one nested class per topic. Partial so that each topic lives in its own
/// file (Constant.Setting.cs, Constant.AssetPriority.cs, and the platform's topics).
/// </summary>
public static partial class Constant
{
}
