namespace TesselGame;

/// <summary>How far behind the bus the chase camera rides, the driver's own view from the cab, or the view in the right mirror (down the door side); V cycles through them.</summary>
public enum ChaseView
{
    Close = 0,
    Standard = 1,
    Far = 2,
    Cockpit = 3,
    Mirror = 4,
}
