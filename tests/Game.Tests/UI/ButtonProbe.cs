using Cobble;

namespace TesselGame.Tests.UI;

/// <summary>Counts the calls a <see cref="CommonButton"/> runs.</summary>
public sealed class ButtonProbe : Component
{
    public int Hovers { get; private set; }

    public int Clicks { get; private set; }

    public void Hovered() => Hovers++;

    public void Clicked() => Clicks++;
}
