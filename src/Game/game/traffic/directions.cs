namespace TesselGame;

/// <summary>The axis a traffic car's wheels spin about, in the wheel's own space.</summary>
#pragma warning disable CS8981 // The gameplay scripts keep their historical lower-case names.
public enum directions
{
    right = 0,
    left = 1,
    up = 2,
    down = 3,
}
#pragma warning restore CS8981
