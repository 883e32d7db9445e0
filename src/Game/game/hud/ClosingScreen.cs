using System.Globalization;
using System.Numerics;
using Cobble;
using Cobble.Input;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// What comes after the last level: a full-screen page over the level that thanks the player, counts the
/// stars earned over all levels, and leads back to the menu (its button, Enter or Esc). The level flow adds
/// it when Next is pressed on the last level; it builds itself on its first frame.
/// </summary>
public sealed class ClosingScreen : Component
{
    public const string TitleKey = "Game.Finale.Title";
    public const string TitleEnglish = "Every route driven!";
    public const string StarsKey = "Game.Finale.Stars";
    public const string StarsEnglish = "Stars earned: {0} of {1}";
    public const string MessageKey = "Game.Finale.Message";
    public const string MessageEnglish = "Thank you for driving with BusCity. Replay any level to earn more stars.";
    public const string MenuKey = "Game.Home";
    public const string MenuEnglish = "Main Menu";

    [RuntimeState] private SceneObject? _page;
    [RuntimeState] private UiButton? _menu;
    [RuntimeState] private bool _leaving;

    /// <summary>Stars earned over all levels (their best ratings), as the page shows them.</summary>
    public int TotalStars { get; private set; }

    public SceneObject? Page => _page;

    protected override void OnFirstFrame()
    {
        for (var level = 1; level <= LevelFlow.LevelCount; level++) TotalStars += LevelStars.Best(Engine, level);
        var half = new Vector2(0.5f, 0.5f);
        _page = UiBuild.Fill(Engine, Transform, "Closing Screen");
        // Opaque: the level's HUD and its parking panel stay behind it, unseen.
        var back = UiBuild.Image(_page, new Color(12, 22, 44));
        back.RaycastTarget = true;

        UiBuild.Text(Engine, UiBuild.Rect(Engine, _page.Transform, "Title", half, half, half, new Vector2(0f, -170f), new Vector2(1000f, 80f)),
            GameTexts.Get(Engine, TitleKey, TitleEnglish), 60f, UiBuild.StarOn);
        UiBuild.Text(Engine, UiBuild.Rect(Engine, _page.Transform, "Stars", half, half, half, new Vector2(0f, -70f), new Vector2(1000f, 70f)),
            "★ " + string.Format(CultureInfo.InvariantCulture, GameTexts.Get(Engine, StarsKey, StarsEnglish), TotalStars, LevelFlow.LevelCount * LevelRating.MaxStars), 38f, Color.White);
        var message = UiBuild.Text(Engine, UiBuild.Rect(Engine, _page.Transform, "Message", half, half, half, new Vector2(0f, 20f), new Vector2(900f, 90f)),
            GameTexts.Get(Engine, MessageKey, MessageEnglish), 26f, new Color(200, 214, 235));
        message.WordWrap = true;

        var button = UiBuild.Rect(Engine, _page.Transform, "Menu", half, half, half, new Vector2(0f, 150f), new Vector2(300f, 72f));
        var face = button.AddComponent<UiImage>();
        face.Color = UiBuild.Amber;
        face.CornerRadius = 22f;
        _menu = button.AddComponent<UiButton>();
        _menu.TargetGraphic = face;
        _menu.Clicked += GoHome;
        UiBuild.Label(Engine, button.Transform, "Label", GameTexts.Get(Engine, MenuKey, MenuEnglish), 30f, UiBuild.Ink);
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.GetKeyPressed(Key.Enter) || input.GetKeyPressed(Key.Escape)) GoHome();
    }

    private void GoHome()
    {
        if (_leaving) return;
        _leaving = true;
        Engine.Scenes.Load(LevelFlow.MenuScene);
    }
}
