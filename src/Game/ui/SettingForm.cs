namespace TesselGame;

/// <summary>A settings screen with no behaviour beyond its base: its Close button closes it with a fade.</summary>
public sealed class SettingForm : UGuiForm
{
}
