namespace TesselGame;

/// <summary>
/// Stars for a finished level, 1 to 3. The clock gives the start: a third or more of the level's time left
/// earns 3, a sixth or more 2, less 1. Rough driving takes stars away: each bump (a hit on a kerb, a wall or a
/// prop) and each hard stop is a fault; 2 to 4 faults cost one star, 5 or more two. A finished level keeps at
/// least one star.
/// </summary>
public static class LevelRating
{
    public const int MaxStars = 3;

    /// <summary>Share of the level's time left from which the clock gives 3 and 2 stars.</summary>
    public const float ThreeStarShare = 1f / 3f;
    public const float TwoStarShare = 1f / 6f;

    /// <summary>Faults from which one and two stars are lost.</summary>
    public const int OneStarFaults = 2;
    public const int TwoStarFaults = 5;

    /// <summary>The stars for <paramref name="secondsLeft"/> of <paramref name="secondsAtStart"/> with that many bumps and hard stops.</summary>
    public static int Stars(int secondsLeft, int secondsAtStart, int bumps, int hardStops)
    {
        var share = secondsAtStart > 0 ? Math.Clamp(secondsLeft, 0, secondsAtStart) / (float)secondsAtStart : 0f;
        var stars = share >= ThreeStarShare ? 3 : share >= TwoStarShare ? 2 : 1;
        var faults = Math.Max(0, bumps) + Math.Max(0, hardStops);
        stars -= faults >= TwoStarFaults ? 2 : faults >= OneStarFaults ? 1 : 0;
        return Math.Clamp(stars, 1, MaxStars);
    }
}
