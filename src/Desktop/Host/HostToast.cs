namespace BusCity.Desktop.Host;

/// <summary>A short message shown near the bottom of the screen for a few seconds.</summary>
public sealed class HostToast
{
    internal HostToast(string text, float seconds)
    {
        Text = text;
        Remaining = seconds;
    }

    public string Text { get; }

    /// <summary>Real seconds until it disappears.</summary>
    public float Remaining { get; internal set; }
}
