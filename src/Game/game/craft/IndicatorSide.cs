namespace TesselGame;

/// <summary>Which way the bus's indicators blink.</summary>
public enum IndicatorSide
{
    Off = 0,
    Left = 1,
    Right = 2,
}
