namespace TesselGame;

/// <summary>
/// Which label of the game's screens shows which dictionary text: the end of the label's object path (from its
/// scene root) and the key. The scenes keep their English texts as written; <see cref="ScreenTextLocalizer"/>
/// replaces them when a scene loads, so the screens need no edits of their own to follow the language.
/// </summary>
public static class ScreenTexts
{
    /// <summary>A label found by the end of its object path, and its dictionary key.</summary>
    public readonly record struct Entry(string PathEnd, string Key);

    public static IReadOnlyList<Entry> Labels { get; } = Build();

    private static Entry[] Build()
    {
        var list = new List<Entry>
        {
            // Main menu: home page.
            new("Home/Title/Shadow", "Screen.Menu.Title"),
            new("Home/Title/Text", "Screen.Menu.Title"),
            new("Home/Title/Ribbon/Label", "Screen.Menu.Ribbon"),
            new("Home/Buttons/PlayButton/Label", "Screen.Menu.Play"),
            new("Home/Buttons/BusButton/Label", "Screen.Menu.ChooseBus"),
            new("Home/Buttons/HelpButton/Label", "Screen.Menu.HowToPlay"),
            new("Home/Buttons/MoreGames/Label", "Screen.Menu.MoreGames"),
            new("Home/BottomBar/SoundOn/Label", "Menu.SoundOn"),
            new("Home/BottomBar/SoundOff/Label", "Menu.SoundOff"),
            new("Home/BottomBar/QuitButton/Label", "Menu.Quit"),
            new("Home/BottomBar/OptionsButton/Label", "Settings.Title"),
            // Level selection.
            new("Levels/Panel/Banner/Title", "Screen.Levels.Title"),
            new("Levels/Panel/Back/Label", "Screen.Levels.Back"),
            new("Levels/Panel/Hint", "Screen.Levels.Hint"),
            // Help and quit dialogs, loading cover.
            new("HelpDialog/Panel/Banner/Title", "Screen.Help.Title"),
            new("HelpDialog/Panel/Text", "Screen.Help.Text"),
            new("HelpDialog/Panel/Ok/Label", "Screen.Help.Ok"),
            new("QuitDialog/Panel/Banner/Title", "Screen.Quit.Title"),
            new("QuitDialog/Panel/Text", "Screen.Quit.Text"),
            new("QuitDialog/Panel/No/Label", "Screen.Quit.Stay"),
            new("QuitDialog/Panel/Yes/Label", "Screen.Quit.Yes"),
            new("Loading/Text", "Screen.Loading"),
            // The privacy and service page and its button on the home page.
            new("Home/BottomBar/ServiceButton/Label", "Screen.Menu.Service"),
            new("ServiceDialog/Panel/Banner/Title", "Screen.Service.Title"),
            new("ServiceDialog/Panel/Policy/Label", "Screen.Service.Policy"),
            new("ServiceDialog/Panel/Personal/Label", "Screen.Service.Personal"),
            new("ServiceDialog/Panel/Sdk/Label", "Screen.Service.Sdk"),
            new("ServiceDialog/Panel/Contact/Label", "Screen.Service.Contact"),
            new("ServiceDialog/Panel/MoreGames/Label", "Screen.Service.MoreGames"),
            new("ServiceDialog/Panel/Close/Label", "Screen.Service.Back"),
            // Bus showroom.
            new("Showroom UI/Title", "Screen.Showroom.Title"),
            new("Showroom UI/Hint", "Screen.Showroom.Hint"),
            new("Card/Power/Caption", "Screen.Showroom.Power"),
            new("Card/Grip/Caption", "Screen.Showroom.Grip"),
            new("Card/Handling/Caption", "Screen.Showroom.Handling"),
            new("Showroom UI/Play/Label", "Screen.Showroom.Play"),
            new("Showroom UI/Back/Label", "Screen.Showroom.Back"),
            // A level: HUD and its dialogs.
            new("HUD/Timer/Caption", "Screen.Hud.Time"),
            new("HUD/Target/Caption", "Screen.Hud.Next"),
            new("HUD/Target/Label", "Screen.Hud.DropOff"),
            new("HUD/Hold/Label", "Screen.Hud.GettingOff"),
            new("HUD/Parking/Caption", "Screen.Hud.HoldStill"),
            new("PauseDialog/Panel/Banner/Title", "Screen.Pause.Title"),
            new("PauseDialog/Panel/Message", "Screen.Pause.Text"),
            new("PauseDialog/Panel/Buttons/Resume/Label", "Screen.Pause.Resume"),
            new("PauseDialog/Panel/Buttons/Restart/Label", "Screen.Pause.Restart"),
            new("PauseDialog/Panel/Buttons/Home/Label", "Screen.Level.Menu"),
            new("GameOverDialog/Panel/Banner/Title", "Screen.GameOver.Title"),
            new("GameOverDialog/Panel/Message", "Screen.GameOver.Text"),
            new("GameOverDialog/Panel/Buttons/Restart/Label", "Screen.GameOver.TryAgain"),
            new("GameOverDialog/Panel/Buttons/Home/Label", "Screen.Level.Menu"),
            new("CompleteDialog/Panel/Banner/Title", "Screen.Complete.Title"),
            new("CompleteDialog/Panel/Message", "Screen.Complete.Text"),
            new("CompleteDialog/Panel/Buttons/Home/Label", "Screen.Level.Menu"),
            new("CompleteDialog/Panel/Buttons/Restart/Label", "Screen.Complete.Replay"),
            new("CompleteDialog/Panel/Buttons/Next/Label", "Screen.Complete.Next"),
            // On-screen driving controls.
            new("ControlsCanvas/Horn/Label", "Screen.Controls.Horn"),
        };
        for (var n = 1; n <= LevelFlow.LevelCount; n++) list.Add(new($"Levels/Panel/Grid/Level {n}/Button/Caption", "Screen.Levels.Caption"));
        return [.. list];
    }

    /// <summary>The HUD's texts that change while driving (the next target, the note at a stop), by key.</summary>
    public static void ApplyTo(LevelHud hud, Func<string, string?> text)
    {
        hud.DropOffLabel = text("Screen.Hud.DropOff") ?? hud.DropOffLabel;
        hud.PickUpLabel = text("Screen.Hud.PickUp") ?? hud.PickUpLabel;
        hud.ParkingLabel = text("Screen.Hud.Parking") ?? hud.ParkingLabel;
        hud.DoneLabel = text("Screen.Hud.Done") ?? hud.DoneLabel;
        hud.DropOffHold = text("Screen.Hud.GettingOff") ?? hud.DropOffHold;
        hud.PickUpHold = text("Screen.Hud.Boarding") ?? hud.PickUpHold;
    }
}
