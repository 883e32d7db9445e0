/*
 * Checks the main menu through menuController: what its first step sets up from the store, and
 * what its buttons do after that. Build makes the controller and its objects but runs no step, so
 * a test can seed the store and still change objects before the menu starts. The tests then call
 * the button methods directly and read active flags, volume, stored numbers and the active scene.
 * The lock checks count up to LevelFlow.LevelCount, so they follow a change in the number of
 * levels.
 */
using Cobble;

namespace TesselGame.Tests.Flow;

[Collection(FlowCollection.Name)]
public sealed class MenuTests
{
    private sealed class Menu
    {
        public required menuController Controller;
        /// <summary>
        /// Indexed by level number. Entries 0 and 1 stay null, because locks are made from level 2
        /// on.
        /// </summary>
        public required SceneObject[] Locks;
        public required SceneObject SoundOn, SoundOff, Selection, Help, Quit, Loading, Play, HelpButton, More;
    }

    private static Menu Build(FlowRig t)
    {
        var e = t.Engine;
        var c = e.CreateObject("Menu").AddComponent<menuController>();
        // The first fifteen locks through their fields; any after them where the menu's grid keeps them.
        var locks = new SceneObject[LevelFlow.LevelCount + 1];
        for (var n = 2; n <= LevelFlow.LevelCount; n++) locks[n] = e.CreateObject($"Lock {n}");
        // Each lock field is filled by the number that ends its name, so a field called
        // lockButton7 gets locks[7], and one numbered beyond the array gets null. A public field
        // that starts with lockButton but goes on with anything other than a number makes
        // int.Parse throw.
        typeof(menuController).GetFields()
            .Where(f => f.Name.StartsWith("lockButton", StringComparison.Ordinal)).ToList()
            .ForEach(f => f.SetValue(c, locks.ElementAtOrDefault(int.Parse(f.Name["lockButton".Length..]))));
        var menu = new Menu
        {
            Controller = c,
            Locks = locks,
            SoundOn = e.CreateObject("SoundOn"), SoundOff = e.CreateObject("SoundOff"),
            Selection = Selection(e, locks), Help = e.CreateObject("HelpDialog"), Quit = e.CreateObject("QuitDialog"),
            Loading = e.CreateObject("Loading"), Play = e.CreateObject("Play"),
            HelpButton = e.CreateObject(menuController.HiddenHelp), More = e.CreateObject(menuController.HiddenMore),
        };
        c.soundOn = menu.SoundOn;
        c.soundOff = menu.SoundOff;
        c.LevelSelectionDialog = menu.Selection;
        c.helpDg = menu.Help;
        c.quitDg = menu.Quit;
        c.loadingImage = menu.Loading;
        // Help and more share this list with play, although the home page keeps them hidden. Their
        // names come from the controller's own constants and have to stay that way.
        c.rootObj = [menu.Play, menu.HelpButton, menu.More];
        return menu;
    }

    /// <summary>
    /// Builds Levels/Panel/Grid. From level 16 on, each level gets a cell named after its scene,
    /// and its lock is moved there and renamed Lock, to be found by path. With 15 levels the array
    /// has 16 entries and the loop adds nothing; with 17 levels it adds two cells.
    /// </summary>
    private static SceneObject Selection(Engine e, SceneObject[] locks)
    {
        var selection = e.CreateObject("Levels");
        var panel = e.CreateObject("Panel");
        panel.Transform.SetParent(selection.Transform);
        var grid = e.CreateObject("Grid");
        grid.Transform.SetParent(panel.Transform);
        for (var n = 16; n < locks.Length; n++)
        {
            var cell = e.CreateObject(LevelFlow.LevelScene(n));
            cell.Transform.SetParent(grid.Transform);
            locks[n].Name = "Lock";
            locks[n].Transform.SetParent(cell.Transform);
        }
        return selection;
    }

    /// <summary>
    /// Level 2 is seeded with 9, which is no valid rating, so it has to look unfinished: an empty
    /// text and no Stars object under its cell.
    /// </summary>
    [Fact]
    public void Level_selection_shows_the_best_stars_under_each_finished_level_only()
    {
        using var t = new FlowRig();
        t.Store.SetInt(LevelStars.Key(1), 2);
        t.Store.SetInt(LevelStars.Key(3), 3);
        t.Store.SetInt(LevelStars.Key(2), 9);
        var menu = Build(t);
        var grid = menu.Selection.FindChild("Panel/Grid")!;
        // Build adds no cells below level 16, so the first three are made here, before the menu's
        // first step.
        for (var n = 1; n <= 3; n++) t.Engine.CreateObject(LevelFlow.LevelScene(n), grid.Transform);
        t.Steps(2);

        // The test never adds LevelSelectStars; it has to be on the controller's object once the
        // menu runs.
        var stars = menu.Controller.GetComponent<LevelSelectStars>()!;
        Assert.Equal("★★☆", stars.ShownFor(1));
        Assert.Equal("", stars.ShownFor(2));
        Assert.Equal("★★★", stars.ShownFor(3));
        Assert.NotNull(grid.FindChild("Level 1/Stars"));
        Assert.Null(grid.FindChild("Level 2/Stars"));
    }

    /// <summary>
    /// The reads fall back to 0, so a 1 proves that the default was written to the store and not
    /// merely assumed.
    /// </summary>
    [Fact]
    public void A_fresh_install_stores_the_defaults_turns_sound_on_and_keeps_every_lock()
    {
        using var t = new FlowRig();
        var menu = Build(t);
        t.Steps(1);

        Assert.Equal(1, t.Store.GetInt(GamePrefs.MyLevel, 0));
        Assert.Equal(1, t.Store.GetInt(GamePrefs.MyBus, 0));
        Assert.Equal(1, t.Store.GetInt(GamePrefs.Volume, 0));
        Assert.Equal(1f, t.Engine.Audio.MasterVolume);
        Assert.True(menu.SoundOn.ActiveSelf);
        Assert.False(menu.SoundOff.ActiveSelf);
        for (var n = 2; n <= LevelFlow.LevelCount; n++) Assert.True(menu.Locks[n].ActiveSelf);
        // The home page: its objects shown except "more" and "help"; the dialogs hidden.
        Assert.True(menu.Play.ActiveSelf);
        Assert.False(menu.HelpButton.ActiveSelf);
        Assert.False(menu.More.ActiveSelf);
        Assert.False(menu.Selection.ActiveSelf);
        Assert.False(menu.Help.ActiveSelf);
        Assert.False(menu.Loading.ActiveSelf);
    }

    /// <summary>
    /// Completing a level opens the one after it, so 7 opens everything up to 8. The last rows test
    /// the upper end, where the result stops at LevelCount even with 99 stored.
    /// </summary>
    public static TheoryData<int, int> Unlocks => new()
    {
        { 0, 1 }, { 1, 2 }, { 7, 8 },
        { LevelFlow.LevelCount - 2, LevelFlow.LevelCount - 1 }, { LevelFlow.LevelCount - 1, LevelFlow.LevelCount }, { 99, LevelFlow.LevelCount },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void Completed_levels_unlock_the_next_ones(int levelComplete, int highestOpen)
    {
        using var t = new FlowRig();
        t.Store.SetInt(GamePrefs.LevelComplete, levelComplete);
        var menu = Build(t);
        t.Steps(1);

        // A lock is shown exactly when its level lies above the highest open one: with 8 open,
        // locks 2 to 8 are hidden and lock 9 is shown.
        for (var n = 2; n <= LevelFlow.LevelCount; n++) Assert.Equal(n > highestOpen, menu.Locks[n].ActiveSelf);
    }

    [Fact]
    public void The_sound_buttons_switch_and_store_the_volume_and_an_odd_stored_value_changes_nothing()
    {
        using var t = new FlowRig();
        // 5 means neither on (1) nor off (0). The half volume and the two hidden buttons are set
        // before the first step, so any change made by the menu would show.
        t.Store.SetInt(GamePrefs.Volume, 5);
        t.Engine.Audio.MasterVolume = 0.5f;
        var menu = Build(t);
        menu.SoundOn.SetActive(false);
        menu.SoundOff.SetActive(false);
        t.Steps(1);
        Assert.Equal(0.5f, t.Engine.Audio.MasterVolume);
        Assert.False(menu.SoundOn.ActiveSelf);
        Assert.False(menu.SoundOff.ActiveSelf);

        // The buttons are named after the state they show, not the one they bring about: soundOn
        // mutes and stores 0, soundOff restores the sound and stores 1.
        menu.Controller.soundOnButton();
        Assert.Equal(0f, t.Engine.Audio.MasterVolume);
        Assert.Equal(0, t.Store.GetInt(GamePrefs.Volume, -1));
        Assert.True(menu.SoundOff.ActiveSelf);
        menu.Controller.soundOffButton();
        Assert.Equal(1f, t.Engine.Audio.MasterVolume);
        Assert.Equal(1, t.Store.GetInt(GamePrefs.Volume, -1));
        Assert.True(menu.SoundOn.ActiveSelf);
        Assert.False(menu.SoundOff.ActiveSelf);
    }

    /// <summary>
    /// The build list has gaps, so the level must be found by name: counting from 0, position 3
    /// holds Level 15 and not Level 3.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    public void A_level_button_stores_MyLevel_and_loads_that_level(int level)
    {
        using var t = new FlowRig("Launcher", "Level 1", "Level 3", "Level 15", "MainMenu");
        foreach (var name in t.Engine.Scenes.BuildList) t.Define(name);
        t.Engine.Scenes.LoadImmediately("MainMenu");
        var menu = Build(t);
        t.Steps(1);

        // The method is found by its name, such as level3_Button, so renaming one ends the test
        // with a null reference. The loading image has to be up at once, before the step that
        // changes the scene.
        typeof(menuController).GetMethod($"level{level}_Button")!.Invoke(menu.Controller, null);
        Assert.True(menu.Loading.ActiveSelf);
        t.Steps(1);

        Assert.Equal($"Level {level}", t.ActiveSceneName);
        Assert.Equal(level, t.Store.GetInt(GamePrefs.MyLevel, 0));
    }

    [Fact]
    public void Play_opens_the_level_selection_and_home_closes_it_and_the_dialogs()
    {
        using var t = new FlowRig();
        var menu = Build(t);
        t.Steps(1);

        menu.Controller.playButton();
        Assert.True(menu.Selection.ActiveSelf);
        Assert.False(menu.Play.ActiveSelf);
        Assert.True(menu.Controller.isLevelSelection);

        // After this first return home, help and quit are opened without closing either, so the
        // second call has to close both together and clear all three flags.
        menu.Controller.gotoMainPage();
        menu.Controller.helpButton();
        Assert.True(menu.Help.ActiveSelf);
        menu.Controller.quitButton();
        Assert.True(menu.Quit.ActiveSelf);

        menu.Controller.gotoMainPage();
        Assert.False(menu.Selection.ActiveSelf);
        Assert.False(menu.Help.ActiveSelf);
        Assert.False(menu.Quit.ActiveSelf);
        Assert.True(menu.Play.ActiveSelf);
        Assert.False(menu.Controller.isHelp || menu.Controller.isQuit || menu.Controller.isLevelSelection);
    }
}
