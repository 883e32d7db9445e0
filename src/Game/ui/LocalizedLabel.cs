using Cobble;
using Cobble.UI;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Gives the label on its object the localized text of <see cref="Key"/>. The form it belongs to applies
/// it each time the form opens, so a language change shows on the next open. A key the dictionaries lack
/// leaves the label's own text from the form asset in place.
/// </summary>
public sealed class LocalizedLabel : Component
{
    /// <summary>Dictionary key of the text (scene setting).</summary>
    public string Key = "";

    /// <summary>Sets the label's text from <paramref name="localization"/>; false when the key is unknown or there is no label.</summary>
    public bool Apply(LocalizationService? localization)
    {
        var label = GetComponent<UiText>();
        if (label == null || localization == null || string.IsNullOrEmpty(Key)) return false;
        var text = localization.GetRawString(Key);
        if (text == null) return false;
        label.Text = text;
        return true;
    }
}
