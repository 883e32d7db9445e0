namespace TesselGame;

/// <summary>Loading state of an advertisement; declared for platform implementations.</summary>
public enum LoadAdState
{
    None = 900000,
    Loading = 900001,
    Error = 900002,
    Hide = 900003,
    Loaded = 900004,
    Show = 900005,
}
