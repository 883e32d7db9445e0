namespace BusCity.Desktop.Host;

/// <summary>The buttons of the host's pages.</summary>
public enum HostButton
{
    Agree,
    Disagree,
    QuitApp,
    Close,
    Skip,
    Pay,
    Cancel,
}
