using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TesselGame;

/// <summary>
/// Writes the parts of MainMenu.scene that follow the <see cref="ContentList"/>: the level selection's grid (one
/// cell per level, with its button and, from level 2, its lock), the menu controller's lock fields and the backdrop
/// street (<see cref="MenuBackdropWriter"/>). The rest of the scene (home page, dialogs, texts) is kept as it is.
/// Run by tools/CityForge; writing the result again gives the same text.
/// </summary>
public static class MenuSceneWriter
{
    /// <summary>Asset path of the menu scene.</summary>
    public const string SceneAsset = "GameMain/Scenes/MainMenu.scene";

    /// <summary>Path of the grid inside the menu canvas.</summary>
    public const string GridPath = "Menu Canvas/Levels/Panel/Grid";

    /// <summary>Levels per row of the grid.</summary>
    public const int Columns = 5;

    // Face colour of each row of buttons; more rows take the colours again.
    private static readonly string[] RowColors = ["#2a9d8f", "#3a86ff", "#e76f51", "#8d5cf6", "#f4a261"];

    // The grid's room: three rows of 118 px buttons 136 px apart fill it; more rows share it.
    private const double CellWidth = 148, CellHeight = 118, ColumnPitch = 168, RowPitch = 136, GridCentreY = 18;
    private const double GridHeight = 2 * RowPitch + CellHeight;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The menu scene <paramref name="sceneText"/> with its grid, lock fields and backdrop written for <paramref name="list"/>.</summary>
    public static string Write(string sceneText, ContentList list)
    {
        var (header, json) = SplitHeader(sceneText);
        var scene = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var objects = scene["objects"]!.AsArray();

        // The backdrop first, in place of the old one; the menu's own objects after it, unchanged.
        var kept = objects.Where(o => !MenuBackdropWriter.IsBackdrop((string?)o!["name"] ?? "")).Select(o => o!.DeepClone()).ToList();
        objects.Clear();
        foreach (var o in MenuBackdropWriter.Objects(list)) objects.Add(o);
        foreach (var o in kept) objects.Add(o);

        var grid = Find(objects, GridPath) ?? throw new FormatException($"{SceneAsset}: no object '{GridPath}'");
        var cells = new JsonArray();
        foreach (var n in list.Levels) cells.Add(Cell(n, list.LevelCount));
        grid["children"] = cells;

        var controller = objects.Select(o => o!["components"]?.AsArray().FirstOrDefault(c => (string?)c!["type"] == nameof(menuController)))
            .FirstOrDefault(c => c != null)?.AsObject() ?? throw new FormatException($"{SceneAsset}: no {nameof(menuController)}");
        for (var n = 2; n <= 15; n++)
        {
            var field = "lockButton" + n.ToString(CultureInfo.InvariantCulture);
            if (n <= list.LevelCount) controller[field] = new JsonObject { ["ref"] = $"{GridPath}/{LevelFlow.LevelScene(n)}/Lock" };
            else controller.Remove(field);
        }

        return header + scene.ToJsonString(Options).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    // The leading comment lines, kept as written.
    private static (string Header, string Json) SplitHeader(string text)
    {
        var sb = new StringBuilder();
        var at = 0;
        while (at < text.Length && text.AsSpan(at).TrimStart(' ').StartsWith("//"))
        {
            var end = text.IndexOf('\n', at);
            if (end < 0) end = text.Length - 1;
            sb.Append(text, at, end - at + 1);
            at = end + 1;
        }
        return (sb.ToString(), text[at..]);
    }

    private static JsonObject? Find(JsonArray objects, string path)
    {
        JsonObject? found = null;
        var level = objects;
        foreach (var part in path.Split('/'))
        {
            found = level.FirstOrDefault(o => (string?)o!["name"] == part)?.AsObject();
            if (found == null) return null;
            level = found["children"]?.AsArray() ?? [];
        }
        return found;
    }

    // Level n's cell: its place in the grid, the button with the number (bound to levelN_Button for the first
    // fifteen, to levelButton with the number after them) and, from level 2, the lock over it.
    private static JsonObject Cell(int n, int count)
    {
        var rows = (count + Columns - 1) / Columns;
        var row = (n - 1) / Columns;
        var column = (n - 1) % Columns;
        var height = rows <= 3 ? CellHeight : Math.Floor(CellHeight * 3 / rows);
        var pitch = rows <= 1 ? 0 : Math.Min(RowPitch, Math.Round((GridHeight - height) / (rows - 1), 1));
        var x = (column - (Columns - 1) / 2.0) * ColumnPitch;
        var y = Math.Round(GridCentreY + (row - (rows - 1) / 2.0) * pitch, 1);
        var name = LevelFlow.LevelScene(n);
        var number = n.ToString(CultureInfo.InvariantCulture);
        var call = n <= 15
            ? $$"""{"Target": {"ref": "Menu"}, "Component": "menuController", "Method": "level{{number}}_Button"}"""
            : $$"""{"Target": {"ref": "Menu"}, "Component": "menuController", "Method": "{{nameof(menuController.levelButton)}}", "Argument": "{{number}}"}""";
        var text = CellTemplate
            .Replace("@NAME@", name, StringComparison.Ordinal)
            .Replace("@NUMBER@", number, StringComparison.Ordinal)
            .Replace("@X@", Num(x), StringComparison.Ordinal)
            .Replace("@Y@", Num(y), StringComparison.Ordinal)
            .Replace("@W@", Num(CellWidth), StringComparison.Ordinal)
            .Replace("@H@", Num(height), StringComparison.Ordinal)
            .Replace("@FONT@", Num(Math.Round(56 * height / CellHeight)), StringComparison.Ordinal)
            .Replace("@FACE@", RowColors[row % RowColors.Length], StringComparison.Ordinal)
            .Replace("@CALL@", call, StringComparison.Ordinal)
            .Replace("@GRID@", GridPath, StringComparison.Ordinal);
        var cell = JsonNode.Parse(text)!.AsObject();
        if (n >= 2) cell["children"]!.AsArray().Add(JsonNode.Parse(LockTemplate));
        return cell;
    }

    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private const string CellTemplate = """
        {"name": "@NAME@", "components": [{"type": "UiRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "AnchoredPosition": [@X@, @Y@], "SizeDelta": [@W@, @H@]}], "children": [
          {"name": "Button", "components": [{"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]}, {"type": "UiImage", "Color": "#00000000", "CornerRadius": 18},
            {"type": "UiButton", "TargetGraphic": {"ref": "@GRID@/@NAME@/Button/Face"}, "HighlightedColor": "#f0f0f0", "PressedColor": "#c8c8c8", "OnClick": [@CALL@]}], "children": [
            {"name": "Shadow", "components": [{"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 5], "SizeDelta": [0, 0]}, {"type": "UiImage", "Color": "#00000040", "CornerRadius": 18, "RaycastTarget": false}]},
            {"name": "Face", "components": [{"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]}, {"type": "UiImage", "Color": "@FACE@", "CornerRadius": 18, "RaycastTarget": false}]},
            {"name": "Shine", "components": [{"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 0.5], "Pivot": [0.5, 0], "AnchoredPosition": [0, 0], "SizeDelta": [-12, -6]}, {"type": "UiImage", "Color": "#ffffff22", "CornerRadius": 14, "RaycastTarget": false}]},
            {"name": "Number", "components": [{"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, -8], "SizeDelta": [0, -20]}, {"type": "UiText", "Font": {"asset": "GameMain/Fonts/FontMain-CN.ttf"}, "FontSize": @FONT@, "Color": "#ffffff", "Alignment": "Center", "WordWrap": false, "Text": "@NUMBER@"}]},
            {"name": "Caption", "components": [{"type": "UiRect", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "AnchoredPosition": [0, -14], "SizeDelta": [0, 20]}, {"type": "UiText", "Font": {"asset": "GameMain/Fonts/FontMain-CN.ttf"}, "FontSize": 16, "Color": "#ffffffcc", "Alignment": "Center", "WordWrap": false, "Text": "LEVEL"}]}]}]}
        """;

    private const string LockTemplate = """
        {"name": "Lock", "components": [{"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]}, {"type": "UiImage", "Color": "#0b1222d8", "CornerRadius": 18}], "children": [
          {"name": "Shackle", "components": [{"type": "UiRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, -16], "SizeDelta": [38, 40]}, {"type": "UiImage", "Color": "#ffd166", "CornerRadius": 16, "RaycastTarget": false}], "children": [
            {"name": "Hole", "components": [{"type": "UiRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 6], "SizeDelta": [20, 30]}, {"type": "UiImage", "Color": "#0b1222", "CornerRadius": 9, "RaycastTarget": false}]}]},
          {"name": "Body", "components": [{"type": "UiRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 12], "SizeDelta": [54, 40]}, {"type": "UiImage", "Color": "#ffd166", "CornerRadius": 8, "RaycastTarget": false}], "children": [
            {"name": "Keyhole", "components": [{"type": "UiRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [8, 16]}, {"type": "UiImage", "Color": "#0b1222", "CornerRadius": 4, "RaycastTarget": false}]}]}]}
        """;
}
