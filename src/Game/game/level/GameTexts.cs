using Cobble;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// The player's-language text of a dictionary key for the gameplay screens, or the English text the code
/// carries when the dictionaries lack the key or no localization runs (a level started straight from the
/// command line). Read when a screen opens or an outcome is shown, not per frame.
/// </summary>
public static class GameTexts
{
    public static string Get(Engine engine, string key, string fallback) =>
        UIServices.Get<LocalizationService>(engine)?.GetRawString(key) ?? fallback;
}
