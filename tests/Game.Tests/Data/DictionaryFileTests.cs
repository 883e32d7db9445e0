/*
 * Parses the shipped dictionary files in four languages and checks that they fit together. Load
 * reads the built-in file and then the Default file of one language into a single map, and the
 * tests compare those maps with the keys the code needs and with each other. English is the
 * reference for keys and placeholders. A translation that lacks a key or changes a placeholder
 * therefore fails here rather than when its text is shown.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.Data;

/// <summary>The shipped dictionaries: the built-in one read at launch and the Default one of the preload.</summary>
public sealed partial class DictionaryFileTests
{
    private const string BuiltinPath = "Assets/GameMain/Configs/DefaultDictionary.xml";

    /// <summary>
    /// Each name serves both as the folder in the Default dictionary's path and as the language
    /// handed to the parser, so it has to match the two exactly.
    /// </summary>
    private static readonly string[] Languages = ["ChineseSimplified", "ChineseTraditional", "English", "Korean"];

    // Keys the app's code looks up by name.
    private static readonly string[] KeysTheAppUses =
    [
        "Dialog.ConfirmButton", "Dialog.CancelButton", "Dialog.OtherButton",
        "ForceUpdate.Title", "ForceUpdate.Message", "ForceUpdate.UpdateButton", "ForceUpdate.QuitButton",
        "UpdateResourceViaCarrierDataNetwork.Title", "UpdateResourceViaCarrierDataNetwork.Message",
        "UpdateResourceViaCarrierDataNetwork.UpdateButton", "UpdateResourceViaCarrierDataNetwork.QuitButton",
        "UpdateResource.Tips",
        "Game.Over.Crash", "Game.Over.TippedOver", "Game.Over.Water", "Game.Over.TimeUp", "Game.Over.Other",
        ParkingFeedback.ParkedKey, CompletionRating.NewBestKey, CompletionRating.BestKey,
        ClosingScreen.TitleKey, ClosingScreen.StarsKey, ClosingScreen.MessageKey,
        "Settings.AntiAliasing", "Settings.TouchControls", "Settings.AfterRestart",
        "Settings.FrameRate",
    ];

    public static TheoryData<string> AllLanguages => [.. Languages];

    /// <summary>
    /// Both files add to one map through TryAdd, which returns false for a key already present. The
    /// built-in file goes first, so a key found in both makes the second parse report failure
    /// through defaultParsed.
    /// </summary>
    private static Dictionary<string, string> Load(string language, out bool builtinParsed, out bool defaultParsed)
    {
        var strings = new Dictionary<string, string>();
        builtinParsed = XmlLocalizationHelper.ParseDictionary(AppFiles.Read(BuiltinPath), language, strings.TryAdd);
        var path = AssetUtility.GetDictionaryAsset(language, "Default", false);
        defaultParsed = XmlLocalizationHelper.ParseDictionary(AppFiles.Read(path), language, strings.TryAdd);
        return strings;
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_builtin_and_the_Default_dictionary_parse_one_after_the_other_without_a_shared_key(string language)
    {
        // A key in both would make the preload's dictionary fail, and the preload waits for it.
        var strings = Load(language, out var builtinParsed, out var defaultParsed);

        Assert.True(builtinParsed);
        Assert.True(defaultParsed);
        Assert.All(KeysTheAppUses, key => Assert.Contains(key, strings.Keys));
        Assert.All(strings, s => Assert.False(string.IsNullOrWhiteSpace(s.Value), $"{language}: {s.Key} is empty"));
    }

    [Fact]
    public void All_four_languages_have_the_same_keys_and_the_same_placeholders()
    {
        var english = Load("English", out _, out _);
        foreach (var language in Languages)
        {
            var strings = Load(language, out _, out _);
            // Sorting both sides makes the order of entries in the files irrelevant, and the
            // ordinal comparer keeps the result independent of the machine's culture.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), strings.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, value) in strings)
            {
                // Comparing sets lets a translation reorder or repeat placeholders. The format
                // suffix counts, so {4} and {4:P0} are different.
                Assert.True(Placeholders(english[key]).SetEquals(Placeholders(value)), $"{language}: {key} has other placeholders than English");
                // The update tips are formatted with six arguments, the fifth a progress fraction.
                var formatted = string.Format(CultureInfo.InvariantCulture, value, 3, 10, "1.2 MB", "4.0 MB", 0.5f, "256 KB");
                // A placeholder index of 6 or more already throws in string.Format. This line
                // catches an opening brace left in the result, which an escaped "{{" would also
                // produce.
                Assert.DoesNotContain("{", formatted, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void Line_breaks_inside_a_text_survive_parsing()
    {
        var strings = Load("ChineseSimplified", out _, out _);

        // Four pieces mean three line breaks; a parser that collapsed white space would give a
        // single piece.
        Assert.Equal(4, strings["Health.Advice"].Split('\n').Length);
    }

    private static HashSet<string> Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// Matches an index with an optional format, such as {0} or {4:P0}. A placeholder with an
    /// alignment, such as {0,5}, does not match and would escape the comparison.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
