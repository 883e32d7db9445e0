/*
 * Maps the operating system's locale to a Language value. Read takes the first non-empty name from
 * the UI culture, the locale variables and, on Windows, a kernel32 call, then passes it to
 * FromCultureName, which splits it into a language code and a remainder. The remainder matters
 * only for Chinese, Portuguese and Serbian. No state is kept, so each Read queries the system
 * again.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Trellis.Localization;

/// <summary>
/// Works out the user's language from the operating system. The build runs with invariant globalization,
/// so the current culture is usually empty; then the locale variables (LC_ALL, LC_MESSAGES, LANG) are read,
/// and on Windows the user's default locale name.
/// </summary>
internal static class SystemLanguageReader
{
    public static Language Read()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (string.IsNullOrEmpty(name))
        {
            // An empty variable counts as unset, so LC_ALL="" falls through to LC_MESSAGES. The
            // first non-empty one wins even if its value later maps to Unspecified.
            name = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } messages ? messages
                : Environment.GetEnvironmentVariable("LANG") ?? "";
        }
        if (string.IsNullOrEmpty(name) && OperatingSystem.IsWindows()) name = WindowsLocaleName();
        return FromCultureName(name);
    }

    /// <summary>The language of a culture or locale name: "fr-FR", "zh_TW.UTF-8", "pt-BR", "sr-Latn-RS"; Unspecified when unknown.</summary>
    public static Language FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Language.Unspecified;
        var tag = name.Trim();
        // Drops the encoding or modifier first, so that "zh_TW.UTF-8" becomes "zh_TW", then
        // "zh-TW", and finally code "zh" with rest "tw". A name without a dash leaves rest empty.
        var cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0) tag = tag[..cut];
        tag = tag.Replace('_', '-');
        var dash = tag.IndexOf('-');
        var code = (dash < 0 ? tag : tag[..dash]).ToLowerInvariant();
        var rest = dash < 0 ? "" : tag[(dash + 1)..].ToLowerInvariant();

        // Both parts are lower-case by now, which the ordinal comparisons below rely on. With an
        // empty rest, "zh" gives simplified Chinese, "pt" European Portuguese and "sr" Cyrillic
        // Serbian.
        return code switch
        {
            "af" => Language.Afrikaans,
            "sq" => Language.Albanian,
            "ar" => Language.Arabic,
            "eu" => Language.Basque,
            "be" => Language.Belarusian,
            "bg" => Language.Bulgarian,
            "ca" => Language.Catalan,
            "zh" => IsTraditionalChinese(rest) ? Language.ChineseTraditional : Language.ChineseSimplified,
            "hr" => Language.Croatian,
            "cs" => Language.Czech,
            "da" => Language.Danish,
            "nl" => Language.Dutch,
            "en" => Language.English,
            "et" => Language.Estonian,
            "fo" => Language.Faroese,
            "fi" => Language.Finnish,
            "fr" => Language.French,
            "ka" => Language.Georgian,
            "de" => Language.German,
            "el" => Language.Greek,
            "he" or "iw" => Language.Hebrew,
            "hu" => Language.Hungarian,
            "is" => Language.Icelandic,
            "id" or "in" => Language.Indonesian,
            "it" => Language.Italian,
            "ja" => Language.Japanese,
            "ko" => Language.Korean,
            "lv" => Language.Latvian,
            "lt" => Language.Lithuanian,
            "mk" => Language.Macedonian,
            "ml" => Language.Malayalam,
            "nb" or "nn" or "no" => Language.Norwegian,
            "fa" => Language.Persian,
            "pl" => Language.Polish,
            "pt" => rest.StartsWith("br", StringComparison.Ordinal) ? Language.PortugueseBrazil : Language.PortuguesePortugal,
            "ro" => Language.Romanian,
            "ru" => Language.Russian,
            "sh" => Language.SerboCroatian,
            "sr" => rest.Contains("latn", StringComparison.Ordinal) ? Language.SerbianLatin : Language.SerbianCyrillic,
            "sk" => Language.Slovak,
            "sl" => Language.Slovenian,
            "es" => Language.Spanish,
            "sv" => Language.Swedish,
            "th" => Language.Thai,
            "tr" => Language.Turkish,
            "uk" => Language.Ukrainian,
            "vi" => Language.Vietnamese,
            _ => Language.Unspecified,
        };
    }

    /// <summary>
    /// Expects lower-case input. The script tag may stand anywhere, but a region counts only at the
    /// start: "hant-hk" and "hk" are traditional, while "hans-hk" is not.
    /// </summary>
    private static bool IsTraditionalChinese(string rest) =>
        rest.Contains("hant", StringComparison.Ordinal) || rest.StartsWith("tw", StringComparison.Ordinal) ||
        rest.StartsWith("hk", StringComparison.Ordinal) || rest.StartsWith("mo", StringComparison.Ordinal);

    private static string WindowsLocaleName()
    {
        try
        {
            var buffer = new char[85];
            var length = GetUserDefaultLocaleName(buffer, buffer.Length);
            // The returned length includes the terminating null, so "fr-FR" reports 6 and 5
            // characters are kept. Zero means the call failed and 1 an empty name; both give "".
            return length > 1 ? new string(buffer, 0, length - 1) : "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library or entry point counts as no name, so Read ends with Unspecified
            // instead of throwing.
            return "";
        }
    }

    /// <summary>
    /// The Unicode charset matches the UTF-16 char buffer, and the search path setting restricts
    /// the library lookup to System32.
    /// </summary>
    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern int GetUserDefaultLocaleName([Out] char[] localeName, int size);
}
