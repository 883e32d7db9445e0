namespace TesselGame;

/// <summary>The user's region as the lookup service reported it.</summary>
public sealed class UserRegionInfo
{
    public string? country { get; set; }
    public string? province { get; set; }
    public string? city { get; set; }
    public string? area { get; set; }
    public string? ip { get; set; }

    /// <summary>Country, province, city, area and ip joined by ","; an absent value is an empty piece.</summary>
    public override string ToString() => string.Join(",", country, province, city, area, ip);
}
