using Cobble.Logging;

namespace Trellis.Localization;

/// <summary>
/// The helper a localization service uses when none is chosen, and a base for app helpers: dictionary
/// assets are read as text, and parsing is left to a subclass. On its own it knows no format and refuses every text.
/// </summary>
public class DefaultLocalizationHelper : ILocalizationHelper
{
    public virtual bool ParseData(LocalizationService localization, string dictionaryText, object? userData)
    {
        Log.Warning(LogChannel.Framework, "no dictionary parser is set on the localization service; the dictionary is ignored");
        return false;
    }
}
