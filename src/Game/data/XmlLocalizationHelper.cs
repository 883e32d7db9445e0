using System.Xml;
using System.Xml.Linq;
using Cobble.Logging;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Parses the app's XML dictionaries: a "Dictionaries" root holding one "Dictionary" per language
/// (attribute "Language", a language name such as English), each holding "String" elements with a
/// "Key" and a "Value". Only the current language's entries are taken; other elements are skipped.
/// DTDs are refused, so entity tricks (external files, entity expansion) never run.
/// </summary>
public sealed class XmlLocalizationHelper : DefaultLocalizationHelper
{
    private static readonly XmlReaderSettings s_readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>Adds the entries of the service's current language to its raw strings.</summary>
    public override bool ParseData(LocalizationService localization, string dictionaryText, object? userData)
    {
        ArgumentNullException.ThrowIfNull(localization);
        return ParseDictionary(dictionaryText, localization.Language.ToString(), localization.AddRawString);
    }

    /// <summary>
    /// Adds the entries of <paramref name="languageName"/> from <paramref name="dictionaryString"/> through
    /// <paramref name="add"/>, which answers false when it refuses a key (already present). A refused key
    /// is logged and ends parsing with false, the first text staying; so does any malformed input. Entries
    /// added before a failure stay.
    /// </summary>
    public static bool ParseDictionary(string dictionaryString, string languageName, Func<string, string, bool> add)
    {
        ArgumentNullException.ThrowIfNull(add);
        if (string.IsNullOrEmpty(dictionaryString))
        {
            Log.Warning(LogChannel.App, "解析字典失败：字典文本为空");
            return false;
        }

        XDocument document;
        try
        {
            using var text = new StringReader(dictionaryString);
            using var reader = XmlReader.Create(text, s_readerSettings);
            document = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            Log.Warning(LogChannel.App, $"解析字典失败：不是有效的XML（{ex.Message}）");
            return false;
        }

        var root = document.Root;
        if (root == null || root.Name != "Dictionaries")
        {
            Log.Warning(LogChannel.App, $"解析字典失败：根元素应为 Dictionaries，实为 {root?.Name.LocalName ?? "（无）"}");
            return false;
        }

        foreach (var dictionary in root.Elements())
        {
            if (dictionary.Name != "Dictionary") continue;
            var language = dictionary.Attribute("Language")?.Value;
            if (language == null)
            {
                Log.Warning(LogChannel.App, $"解析字典失败：第{LineOf(dictionary)}行的 Dictionary 缺少 Language 属性");
                return false;
            }
            if (!string.Equals(language, languageName, StringComparison.Ordinal)) continue;

            foreach (var entry in dictionary.Elements())
            {
                if (entry.Name != "String") continue;
                var key = entry.Attribute("Key")?.Value;
                var value = entry.Attribute("Value")?.Value;
                if (key == null || value == null)
                {
                    Log.Warning(LogChannel.App, $"解析字典失败：第{LineOf(entry)}行的 String 缺少 Key 或 Value 属性");
                    return false;
                }
                if (!add(key, value))
                {
                    Log.Warning(LogChannel.App, $"解析字典失败：键【{key}】重复，保留先前的文本");
                    return false;
                }
            }
        }
        return true;
    }

    private static int LineOf(XObject node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
