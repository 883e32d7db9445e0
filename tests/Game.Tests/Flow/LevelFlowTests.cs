/*
 * Checks how LevelsManager runs a level: timer, pause, parking panel, completion, game over and
 * the buttons that leave it. Manager builds it in the active scene with objects for its fields, so
 * a test loads its scene first and builds again after a reload. One step lets the manager put its
 * dialogs away; after that the tests set vehicleController's static flags or call the button
 * methods, and advance the rig to see the result. Those flags are shared by all levels, which is
 * why the class is in the flow collection, whose tests xUnit runs one after another.
 */
using Cobble;
using Cobble.UI;

namespace TesselGame.Tests.Flow;

[Collection(FlowCollection.Name)]
public sealed class LevelFlowTests
{
    /// <summary>
    /// Holds the same objects that the manager's fields point to, so a test can read their state
    /// directly.
    /// </summary>
    private sealed class Level
    {
        public required LevelsManager Manager;
        public required UiText Timer;
        public required SceneObject GameOver, Complete, Pause, PauseButton, Controls, Progress;
        public required UiImage Bar;
        public required UiText ProgressText;
    }

    // A level's manager with its dialogs, made in the active scene.
    private static Level Manager(FlowRig t, int timer = 120)
    {
        var e = t.Engine;
        var o = e.CreateObject("LevelsManager");
        SceneObject Make(string name) => e.CreateObject(name);
        var timerText = Make("Timer").AddComponent<UiText>();
        var bar = Make("Bar").AddComponent<UiImage>();
        var text = Make("Percent").AddComponent<UiText>();
        var level = new Level
        {
            Manager = o.AddComponent<LevelsManager>(),
            Timer = timerText,
            GameOver = Make("GameOver"), Complete = Make("Complete"), Pause = Make("Pause"),
            PauseButton = Make("PauseButton"), Controls = Make("ControlsCanvas"), Progress = Make("Progress"),
            Bar = bar, ProgressText = text,
        };
        var m = level.Manager;
        m.timer = timer;
        m.timerText = timerText;
        m.gameOverDg = level.GameOver;
        m.LevelCompDg = level.Complete;
        m.pauseDg = level.Pause;
        m.pauseBtn = level.PauseButton;
        m.ControlsCanvas = level.Controls;
        m.progress_Dg = level.Progress;
        m.progressBar = bar;
        m.progressText = text;
        return level;
    }

    /// <summary>
    /// With 90 s the text reaches 0:0 after 90 ticks and the level still goes on; tick 91 sets
    /// isGameOver. One more step is allowed for the manager to act on the flag: it shows the
    /// dialog, hides the controls and the pause button, and stops time with a scale of 0.
    /// </summary>
    [Fact]
    public void The_timer_shows_minutes_and_seconds_and_runs_out_one_tick_after_showing_0_0()
    {
        using var t = new FlowRig();
        var level = Manager(t, timer: 90);
        t.Steps(1);
        Assert.True(level.Controls.ActiveSelf);
        Assert.False(level.GameOver.ActiveSelf);

        t.Seconds(1f);
        Assert.Equal("1:29", level.Timer.Text);

        t.Seconds(89f);
        Assert.Equal("0:0", level.Timer.Text);
        Assert.False(vehicleController.isGameOver);

        t.Seconds(1f);
        Assert.True(vehicleController.isGameOver);
        Assert.Equal("0:0", level.Timer.Text);
        t.Steps(1);
        Assert.True(level.GameOver.ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
        Assert.False(level.PauseButton.ActiveSelf);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The seconds are split into whole minutes and a remainder, without padding: 125 is 2 * 60 + 5
    /// and shows 2:5, while 600 leaves no remainder and shows 10:0.
    /// </summary>
    [Theory]
    [InlineData(125, "2:5")]
    [InlineData(59, "0:59")]
    [InlineData(600, "10:0")]
    [InlineData(0, "0:0")]
    public void Timer_text_has_no_leading_zeros(int seconds, string shown) => Assert.Equal(shown, LevelFlow.FormatTimer(seconds));

    /// <summary>
    /// The fraction is dropped on both sides of zero: 99.9 gives 99% and so does not claim a
    /// finished 100%, and -1.5 gives -1% where rounding down would give -2%.
    /// </summary>
    [Theory]
    [InlineData(99.9f, "99%")]
    [InlineData(0.5f, "0%")]
    [InlineData(100f, "100%")]
    [InlineData(-1.5f, "-1%")]
    public void Parking_progress_is_truncated_toward_zero(float value, string shown) => Assert.Equal(shown, LevelFlow.FormatProgress(value));

    [Fact]
    public void Showing_a_timer_or_progress_value_allocates_nothing()
    {
        // The level sets these texts every second and every percent; all of them are made before the level runs.
        LevelFlow.FormatTimer(0);
        // One call has been made already, so any one-time set-up of LevelFlow stays out of the
        // count. The counter covers this thread alone, so work on other threads does not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The loops hold no assertions, since an assertion may allocate and would spoil the
        // difference measured below.
        for (var s = 0; s <= 300; s++) LevelFlow.FormatTimer(s);
        for (var p = 0; p <= 100; p++) LevelFlow.FormatProgress(p + 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("4:59", LevelFlow.FormatTimer(299));
        // Beyond the kept range the text is still right, just made each time.
        Assert.Equal("16:40", LevelFlow.FormatTimer(1000));
    }

    /// <summary>
    /// 30 s less 2 gives 0:28. The 5 s spent paused take nothing off, and one second after resuming
    /// the text is 0:27, so the paused time is not caught up afterwards either.
    /// </summary>
    [Fact]
    public void Pausing_stops_the_timer_and_resuming_starts_it_again()
    {
        using var t = new FlowRig();
        var level = Manager(t, timer: 30);
        t.Steps(1);
        t.Seconds(2f);
        Assert.Equal("0:28", level.Timer.Text);

        level.Manager.pauseButton();
        t.Seconds(5f);
        Assert.Equal("0:28", level.Timer.Text);
        Assert.True(level.Pause.ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);

        level.Manager.resumeButton();
        t.Seconds(1f);
        Assert.Equal("0:27", level.Timer.Text);
        Assert.False(level.Pause.ActiveSelf);
        Assert.True(level.PauseButton.ActiveSelf);
    }

    /// <summary>
    /// The panel follows isParkingArea, and both of its values come from p_value on a scale of 0 to
    /// 100: 99.75 is cut to 99% for the text and divided by 100 to fill the bar to 0.9975.
    /// </summary>
    [Fact]
    public void The_progress_panel_shows_the_countdown_while_parking_and_hides_when_the_bus_leaves()
    {
        using var t = new FlowRig();
        var level = Manager(t);
        t.Steps(1);
        Assert.False(level.Progress.ActiveSelf);

        // The static values are set by hand, so the test needs neither a bus nor a parking zone.
        vehicleController.p_value = 99.75f;
        vehicleController.isParkingArea = true;
        t.Steps(1);
        Assert.True(level.Progress.ActiveSelf);
        Assert.Equal("99%", level.ProgressText.Text);
        Assert.Equal(0.9975f, level.Bar.FillAmount, 5);

        vehicleController.p_value = 100f;
        vehicleController.isParkingArea = false;
        t.Steps(1);
        Assert.False(level.Progress.ActiveSelf);
    }

    /// <summary>
    /// The level finished is 3, and the larger of that and the stored number is kept: 5 stays,
    /// while 2 and 0 rise to 3.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 3)]
    public void Completion_shows_the_dialog_after_4_s_and_never_lowers_levelComplete(int stored, int expected)
    {
        using var t = new FlowRig("Launcher", "Level 1", "Level 2", "Level 3");
        t.Store.SetInt(GamePrefs.LevelComplete, stored);
        t.Store.Save();
        t.Scene("Level 3");
        var level = Manager(t);
        t.Steps(1);

        vehicleController.isLevelComplete = true;
        // 3.9 s and then 0.2 s lie on either side of the 4 s delay, so the dialog is checked both
        // just before and just after its moment.
        t.Seconds(3.9f);
        Assert.False(level.Complete.ActiveSelf);
        t.Seconds(0.2f);

        Assert.True(level.Complete.ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        // The fallback of -1 tells a missing key from a number that was really stored.
        Assert.Equal(expected, t.Store.GetInt(GamePrefs.LevelComplete, -1));
        // Saved to disk at once: a crash after completing loses nothing.
        Assert.Equal(expected, new Cobble.Storage.KeyValueStore(t.Store.FilePath).GetInt(GamePrefs.LevelComplete, -1));
    }

    /// <summary>
    /// The game over comes 2 s into the 4 s delay, and the 5 s that follow would carry the
    /// completion well past its moment if it were still pending. LevelComplete must still read 0.
    /// </summary>
    [Fact]
    public void A_game_over_during_the_completion_delay_wins_and_the_level_is_not_recorded()
    {
        using var t = new FlowRig("Launcher", "Level 1");
        t.Scene("Level 1");
        var level = Manager(t);
        t.Steps(1);

        vehicleController.isLevelComplete = true;
        t.Seconds(2f);
        vehicleController.isGameOver = true;
        t.Seconds(5f);

        Assert.True(level.GameOver.ActiveSelf);
        Assert.False(level.Complete.ActiveSelf);
        Assert.Equal(0, t.Store.GetInt(GamePrefs.LevelComplete, 0));
    }

    /// <summary>
    /// Next counts from the stored MyLevel and not from the active scene: in the third row the
    /// scene is Level 2, but the stored 4 leads to Level 5. At 10 it loads Level 10 again, although
    /// Level 11 is in the build list, and the stored number stays.
    /// </summary>
    [Theory]
    [InlineData("Level 10", 10, "Level 10", 10)]
    [InlineData("Level 9", 9, "Level 10", 10)]
    [InlineData("Level 2", 4, "Level 5", 5)]
    public void Next_moves_on_and_replays_level_10(string current, int myLevel, string loaded, int storedAfter)
    {
        using var t = new FlowRig("Launcher", "Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6",
            "Level 7", "Level 8", "Level 9", "Level 10", "Level 11", "MainMenu");
        foreach (var name in t.Engine.Scenes.BuildList) t.Define(name);
        t.Store.SetInt(GamePrefs.MyLevel, myLevel);
        t.Scene(current);
        var level = Manager(t);
        t.Steps(1);

        level.Manager.nextButton();
        t.Steps(1);

        Assert.Equal(loaded, t.ActiveSceneName);
        Assert.Equal(storedAfter, t.Store.GetInt(GamePrefs.MyLevel, -1));
    }

    /// <summary>
    /// The build list has no Level 3, so Next opens the closing screen on top of Level 2 and leaves
    /// MyLevel at 2. The scene changes only when the page's menu button is clicked.
    /// </summary>
    [Fact]
    public void Next_after_the_last_level_shows_the_closing_screen_which_leads_to_the_menu()
    {
        using var t = new FlowRig("Launcher", "Level 1", "Level 2", "MainMenu");
        foreach (var name in t.Engine.Scenes.BuildList) t.Define(name);
        t.Store.SetInt(GamePrefs.MyLevel, 2);
        t.Store.SetInt(LevelStars.Key(1), 3);
        t.Store.SetInt(LevelStars.Key(2), 2);
        // The player's language: the page reads its texts from the dictionary.
        var services = t.Engine.CreateObject("Services");
        // The level's scene is loaded after this object is made, so the object has to outlive the
        // load, or the page would find no Korean texts.
        services.KeepAcrossScenes();
        var localization = services.AddComponent<Trellis.Localization.LocalizationService>();
        localization.AddRawString(ClosingScreen.StarsKey, "획득한 별: {0} / {1}");
        localization.AddRawString(ClosingScreen.MenuKey, "메인 메뉴");
        t.Scene("Level 2");
        var level = Manager(t);
        t.Steps(1);
        // Finishing with all 120 s left raises level 2 from its stored two stars to three before
        // the closing screen adds up the total.
        level.Manager.MissComp();

        level.Manager.nextButton();
        t.Steps(1);

        var closing = level.Manager.GetComponent<ClosingScreen>()!;
        Assert.Equal("Level 2", t.ActiveSceneName);
        Assert.False(level.Complete.ActiveSelf);
        Assert.True(closing.Page!.ActiveInHierarchy);
        // Level 2's run just now earned three stars (the time was all left), level 1's three were stored.
        Assert.Equal(6, closing.TotalStars);
        // The star in front is not part of the dictionary's text, which supplies only the words
        // and the places for the two numbers. The 45 cannot come from this build list, whose two
        // levels allow 6 at most.
        Assert.Equal("★ 획득한 별: 6 / 45", closing.Page.FindChild("Stars")!.GetComponent<UiText>()!.Text);
        Assert.Equal("메인 메뉴", closing.Page.FindChild("Menu")!.FindChild("Label")!.GetComponent<UiText>()!.Text);
        Assert.Equal(2, t.Store.GetInt(GamePrefs.MyLevel, -1));

        closing.Page.FindChild("Menu")!.GetComponent<UiButton>()!.Click();
        t.Steps(1);
        Assert.Equal("MainMenu", t.ActiveSceneName);
    }

    /// <summary>
    /// The counter tells a real reload from a scene that merely stayed active: the direct load
    /// makes it 1, and only building Level 1 again makes it 2. The button's effect is read one step
    /// after the call.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_level_and_home_loads_the_menu()
    {
        using var t = new FlowRig("Launcher", "Level 1", "MainMenu");
        var built = 0;
        t.Define("Level 1", (_, _) => built++);
        t.Define("MainMenu");
        t.Engine.Scenes.LoadImmediately("Level 1");
        var level = Manager(t);
        t.Steps(1);

        level.Manager.restartButton();
        t.Steps(1);
        Assert.Equal(2, built);
        Assert.Equal("Level 1", t.ActiveSceneName);

        // The first manager was made in the scene that restart has replaced, so the home button
        // needs a new one.
        Manager(t).Manager.homeButton();
        t.Steps(1);
        Assert.Equal("MainMenu", t.ActiveSceneName);
    }
}
