namespace TesselGame;

/// <summary>How far behind the bus the chase camera rides, or the driver's own view from the cab; V cycles through them.</summary>
public enum ChaseView
{
    Close = 0,
    Standard = 1,
    Far = 2,
    Cockpit = 3,
}
