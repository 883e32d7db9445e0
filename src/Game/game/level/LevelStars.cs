using System.Globalization;
using Cobble;

namespace TesselGame;

/// <summary>
/// The best rating of each level in the stored settings, as "LevelStars{N}" (0 = never finished, else 1..3).
/// A better rating replaces the stored one; a worse one never lowers it.
/// </summary>
public static class LevelStars
{
    public const string KeyFormat = "LevelStars{0}";

    public static string Key(int level) => string.Format(CultureInfo.InvariantCulture, KeyFormat, level);

    /// <summary>The best stars stored for <paramref name="level"/>, 0..3 (a bad stored value reads 0).</summary>
    public static int Best(Engine engine, int level)
    {
        var stored = GamePrefs.GetInt(engine, Key(level), 0);
        return stored is >= 0 and <= LevelRating.MaxStars ? stored : 0;
    }

    /// <summary>Stores <paramref name="stars"/> when better than the best so far; true when it was.</summary>
    public static bool Record(Engine engine, int level, int stars)
    {
        if (level < 1 || stars < 1) return false;
        stars = Math.Min(stars, LevelRating.MaxStars);
        if (stars <= Best(engine, level)) return false;
        GamePrefs.SetInt(engine, Key(level), stars);
        return true;
    }

    /// <summary>"★★☆" for 2 of 3.</summary>
    public static string Glyphs(int stars) => stars switch
    {
        <= 0 => "☆☆☆",
        1 => "★☆☆",
        2 => "★★☆",
        _ => "★★★",
    };
}
