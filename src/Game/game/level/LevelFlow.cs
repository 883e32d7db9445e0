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

    /// <summary>Number of levels (and of level buttons in the menu): one per level description.</summary>
    public const int LevelCount = GameContent.LevelCount;

    /// <summary>"Level {n}".</summary>
    public static string LevelScene(int number) => string.Format(CultureInfo.InvariantCulture, LevelSceneFormat, number);

    // The texts the level shows change every second (timer) or every percent (parking). They are made once,
    // when the class is first used (about 40 KB), so a running level allocates no string for them; a timer
    // above the kept range is formatted each time.
    private const int CachedTimerSeconds = 999;
    private static readonly string[] s_timerTexts = Enumerable.Range(0, CachedTimerSeconds + 1).Select(TimerText).ToArray();
    private static readonly string[] s_progressTexts = Enumerable.Range(0, 101).Select(ProgressText).ToArray();

    /// <summary>The remaining time as whole minutes, ":", seconds, without leading zeros (125 → "2:5").</summary>
    public static string FormatTimer(int seconds) =>
        seconds is >= 0 and <= CachedTimerSeconds ? s_timerTexts[seconds] : TimerText(seconds);

    /// <summary>The parking progress as shown: the countdown truncated toward zero, then "%".</summary>
    public static string FormatProgress(float value)
    {
        var whole = (int)value;
        return whole is >= 0 and <= 100 ? s_progressTexts[whole] : ProgressText(whole);
    }

    private static string TimerText(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString(CultureInfo.InvariantCulture);

    private static string ProgressText(int whole) => whole.ToString(CultureInfo.InvariantCulture) + "%";
}
