using System.Globalization;

namespace TesselGame;

/// <summary>Scene names and small rules of the level flow that the menu, the level and the tests share.</summary>
public static class LevelFlow
{
    /// <summary>Format of a level scene's name, filled with the level number.</summary>
    public const string LevelSceneFormat = "Level {0}";

    /// <summary>The menu scene as the level loads it.</summary>
    public const string MenuScene = "MainMenu";

    /// <summary>The level whose Next button plays it again instead of moving on.</summary>
    public const string ReplayOnNextScene = "Level 10";

    /// <summary>Number of level buttons in the menu.</summary>
    public const int LevelCount = 15;

    /// <summary>"Level {n}".</summary>
    public static string LevelScene(int number) => string.Format(CultureInfo.InvariantCulture, LevelSceneFormat, number);

    // The texts the level shows change every second (timer) or every percent (parking); each is made once and
    // kept, so the running level allocates no new string for them. Only the main thread formats them.
    private const int CachedTimerSeconds = 3600;
    private static readonly string?[] s_timerTexts = new string?[CachedTimerSeconds + 1];
    private static readonly string?[] s_progressTexts = new string?[101];

    /// <summary>The remaining time as whole minutes, ":", seconds, without leading zeros (125 → "2:5").</summary>
    public static string FormatTimer(int seconds) =>
        seconds is >= 0 and <= CachedTimerSeconds ? s_timerTexts[seconds] ??= TimerText(seconds) : TimerText(seconds);

    /// <summary>The parking progress as shown: the countdown truncated toward zero, then "%".</summary>
    public static string FormatProgress(float value)
    {
        var whole = (int)value;
        return whole is >= 0 and <= 100 ? s_progressTexts[whole] ??= ProgressText(whole) : ProgressText(whole);
    }

    private static string TimerText(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString(CultureInfo.InvariantCulture);

    private static string ProgressText(int whole) => whole.ToString(CultureInfo.InvariantCulture) + "%";
}
