namespace Trellis.Localization;

/// <summary>
/// Turns a dictionary text into raw strings of a <see cref="LocalizationService"/> (through its
/// <see cref="LocalizationService.AddRawString"/>). The app supplies one for its dictionary format.
/// </summary>
public interface ILocalizationHelper
{
    /// <summary>Adds the entries of <paramref name="dictionaryText"/> for the service's current language; false when the text is refused.</summary>
    bool ParseData(LocalizationService localization, string dictionaryText, object? userData);
}
