using System.Numerics;
using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// Builds small pieces of the level's and the menu's screens from code (labels, panels, dots) in the style of
/// the level UI: the main font, rounded dark panels. Used at a screen's start only, never per frame.
/// </summary>
internal static class UiBuild
{
    public const string FontPath = "GameMain/Fonts/FontMain-CN.ttf";

    public static readonly Color PanelColor = new(19, 32, 58, 204);
    public static readonly Color Ink = new(19, 32, 58);
    public static readonly Color Amber = new(255, 183, 3, 230);
    public static readonly Color StarOn = new(255, 200, 40);
    public static readonly Color StarOff = new(150, 158, 172, 200);

    /// <summary>An object with a rect under <paramref name="parent"/>, anchored at one point (or stretched when min != max).</summary>
    public static SceneObject Rect(Engine engine, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    /// <summary>An object that fills its parent.</summary>
    public static SceneObject Fill(Engine engine, Transform parent, string name) =>
        Rect(engine, parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static UiImage Image(SceneObject o, Color color, float cornerRadius = 0f)
    {
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Text(Engine engine, SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = o.AddComponent<UiText>();
        label.Font = Font(engine);
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.Text = text;
        return label;
    }

    /// <summary>A label filling a new child of <paramref name="parent"/>.</summary>
    public static UiText Label(Engine engine, Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center) =>
        Text(engine, Fill(engine, parent, name), text, size, color, alignment);

    private static FontAsset? Font(Engine engine)
    {
        if (!engine.Assets.Exists(FontPath)) return null;
        try
        {
            return engine.Assets.LoadFont(FontPath);
        }
        catch (Cobble.Assets.AssetLoadException)
        {
            return null;
        }
    }
}
