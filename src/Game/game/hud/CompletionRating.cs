using System.Numerics;
using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// The rating on the level-complete dialog: three stars, the earned ones lit, and a note when it is the best
/// rating so far. Built into the dialog's panel at start; <see cref="LevelsManager"/> calls <see cref="Show"/>
/// as the dialog opens.
/// </summary>
public sealed class CompletionRating : Component
{
    public const string NewBestKey = "Game.Rating.NewBest";
    public const string NewBestEnglish = "New best!";
    public const string BestKey = "Game.Rating.Best";
    public const string BestEnglish = "Best: {0}";

    [RuntimeState] private UiText[] _stars = [];
    [RuntimeState] private UiText? _note;

    /// <summary>Stars shown by the last <see cref="Show"/>, 0 before.</summary>
    public int ShownStars { get; private set; }

    /// <summary>The note under the stars as last shown.</summary>
    public string Note => _note?.Text ?? "";

    protected override void OnFirstFrame()
    {
        var dialog = GetComponent<LevelsManager>()?.LevelCompDg;
        var panel = dialog?.FindChild("Panel")?.Transform ?? dialog?.Transform;
        if (panel == null) return;
        var row = UiBuild.Rect(Engine, panel, "Rating", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 184f), new Vector2(360f, 56f));
        _stars = new UiText[LevelRating.MaxStars];
        for (var i = 0; i < _stars.Length; i++)
        {
            var star = UiBuild.Rect(Engine, row.Transform, "Star" + (i + 1), new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(i * 56f, 0f), new Vector2(56f, 0f));
            _stars[i] = UiBuild.Text(Engine, star, "★", 50f, UiBuild.StarOff);
        }
        var note = UiBuild.Rect(Engine, row.Transform, "Note", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(-176f, 0f));
        _note = UiBuild.Text(Engine, note, "", 26f, UiBuild.Ink, TextAlignment.Left);
    }

    /// <summary>Lights <paramref name="stars"/> of three and tells whether it beat <paramref name="bestBefore"/>.</summary>
    public void Show(int stars, int bestBefore)
    {
        ShownStars = stars;
        for (var i = 0; i < _stars.Length; i++) _stars[i].Color = i < stars ? UiBuild.StarOn : UiBuild.StarOff;
        if (_note == null) return;
        _note.Text = stars > bestBefore
            ? GameTexts.Get(Engine, NewBestKey, NewBestEnglish)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, GameTexts.Get(Engine, BestKey, BestEnglish), LevelStars.Glyphs(bestBefore));
    }
}
