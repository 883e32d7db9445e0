using Cobble;
using Cobble.Scenes;
using Cobble.UI;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Puts the dictionary's texts on the labels of every scene that loads (menu, showroom, levels), by the table
/// of <see cref="ScreenTexts"/>, before the scene's first frame. Lives on the root object, which outlasts
/// every scene. A key the dictionaries lack leaves the scene's own text.
/// </summary>
public sealed class ScreenTextLocalizer : Component
{
    private readonly List<UiText> _labels = [];
    private readonly List<LevelHud> _huds = [];
    private readonly List<string> _path = [];

    protected override void OnEnabled() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisabled() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode) => Apply(scene, GameEntry.Localization);

    /// <summary>Localizes the labels of <paramref name="scene"/>; returns how many were set.</summary>
    public int Apply(Scene scene, LocalizationService? localization)
    {
        if (localization == null) return 0;
        var set = 0;
        foreach (var root in scene.Roots)
        {
            _labels.Clear();
            root.GetComponentsInChildren(_labels, includeInactive: true);
            foreach (var label in _labels)
                if (KeyOf(label.Owner, root) is { } key && localization.GetRawString(key) is { } text)
                {
                    label.Text = text;
                    set++;
                }
            _huds.Clear();
            root.GetComponentsInChildren(_huds, includeInactive: true);
            foreach (var hud in _huds) ScreenTexts.ApplyTo(hud, localization.GetRawString);
        }
        return set;
    }

    // The key whose path end matches the label's path below (and including) its scene root.
    private string? KeyOf(SceneObject label, SceneObject root)
    {
        _path.Clear();
        for (var t = label.Transform; t != null; t = t.Parent)
        {
            _path.Insert(0, t.Owner.Name);
            if (ReferenceEquals(t.Owner, root)) break;
        }
        var path = string.Join('/', _path);
        foreach (var entry in ScreenTexts.Labels)
            if (path.EndsWith(entry.PathEnd, StringComparison.Ordinal) && (path.Length == entry.PathEnd.Length || path[path.Length - entry.PathEnd.Length - 1] == '/'))
                return entry.Key;
        return null;
    }
}
