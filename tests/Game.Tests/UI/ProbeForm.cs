namespace TesselGame.Tests.UI;

/// <summary>A form with only the base behaviour that counts its opens and closes.</summary>
public sealed class ProbeForm : UGuiForm
{
    public int Opens { get; private set; }

    public int Closes { get; private set; }

    public object? LastUserData { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Opens++;
        LastUserData = userData;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Closes++;
        base.OnClose(isShutdown, userData);
    }
}
