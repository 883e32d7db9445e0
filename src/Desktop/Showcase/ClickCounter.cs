using System.Globalization;
using Cobble.UI;

namespace BusCity.Desktop.Showcase;

/// <summary>Counts clicks on the showcase button and shows the count on its label.</summary>
public sealed class ClickCounter : Component
{
    public UiText? Label;
    public string Format = "Clicks: {0}";
    private int _count;

    public int Count => _count;

    protected override void OnFirstFrame() => Refresh();

    /// <summary>Bound to the button in the scene file.</summary>
    public void Increment()
    {
        _count++;
        Refresh();
    }

    private void Refresh()
    {
        if (Label != null) Label.Text = string.Format(CultureInfo.InvariantCulture, Format, _count);
    }
}
