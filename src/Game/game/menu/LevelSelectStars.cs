using System.Numerics;
using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// The best rating of each finished level under its button in the level selection: three stars, the earned
/// ones lit. Built from code when the menu starts (the menu controller adds this), into the grid cells
/// "Panel/Grid/Level N" of the level-selection dialog; a level never finished shows none.
/// </summary>
public sealed class LevelSelectStars : Component
{
    /// <summary>The level-selection dialog (the menu controller's when not set).</summary>
    public SceneObject? dialog;

    [RuntimeState] private UiText?[] _rows = [];

    /// <summary>The stars shown under level <paramref name="level"/>'s button, "" when none.</summary>
    public string ShownFor(int level) => level >= 1 && level <= _rows.Length ? _rows[level - 1]?.Text ?? "" : "";

    protected override void OnFirstFrame()
    {
        dialog ??= GetComponent<menuController>()?.LevelSelectionDialog;
        var grid = dialog?.FindChild("Panel/Grid");
        if (grid == null) return;
        _rows = new UiText?[LevelFlow.LevelCount];
        for (var level = 1; level <= LevelFlow.LevelCount; level++)
        {
            var best = LevelStars.Best(Engine, level);
            var cell = grid.FindChild(LevelFlow.LevelScene(level));
            if (cell == null || best <= 0) continue;
            var bottom = new Vector2(0.5f, 1f);
            var o = UiBuild.Rect(Engine, cell.Transform, "Stars", bottom, bottom, new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(120f, 30f));
            UiBuild.Image(o, UiBuild.PanelColor, 12f);
            _rows[level - 1] = UiBuild.Label(Engine, o.Transform, "Label", LevelStars.Glyphs(best), 22f, UiBuild.StarOn);
        }
    }
}
