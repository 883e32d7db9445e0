/*
 * Loads real scenes in a headless host, runs the localizer over them in a chosen language and
 * scans the label texts for leftover English words. A second test walks the localizer's own key
 * table and looks each key up in the dictionary of each language. Both go through one helper,
 * which parses a language's dictionary file into a host's localization service, so a test has to
 * fill the service before it applies or queries texts.
 */
using Cobble.Scenes;
using Cobble.UI;
using TesselGame.Tests.Support;
using Trellis.Localization;

namespace TesselGame.Tests.UI;

/// <summary>
/// The real menu, showroom and level scenes show no English once a scene loads in another language: every
/// label with words is in the table, and every key of the table is in all four dictionaries.
/// </summary>
public sealed class ScreenTextTests
{
    private static readonly Language[] Languages = [Language.ChineseSimplified, Language.ChineseTraditional, Language.English, Language.Korean];

    /// <summary>
    /// The enum member's name doubles as the folder name and as the language passed to the parser,
    /// so a renamed Language value needs its folder renamed too. The parser hands its entries to
    /// AddRawString, which fills the returned service.
    /// </summary>
    private static LocalizationService Dictionary(GameHost host, Language language)
    {
        var localization = host.Add<LocalizationService>();
        localization.Language = language;
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "Localization", language.ToString(), "Dictionaries", "Default.xml");
        Assert.True(XmlLocalizationHelper.ParseDictionary(File.ReadAllText(path), language.ToString(), localization.AddRawString), $"{language} dictionary does not parse");
        return localization;
    }

    public static TheoryData<string, Language> Screens()
    {
        var data = new TheoryData<string, Language>();
        foreach (var scene in new[] { "MainMenu", "BusSelection", "Level 1" })
        foreach (var language in new[] { Language.Korean, Language.ChineseTraditional })
            data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_loaded_screen_shows_no_english_words(string sceneName, Language language)
    {
        using var host = new GameHost();
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(host.Engine);
        var localization = Dictionary(host, language);
        var localizer = host.Add<ScreenTextLocalizer>();
        var scene = host.Engine.Scenes.LoadImmediately(sceneName);
        Assert.NotNull(scene);
        localizer.Apply(scene!, localization);

        var labels = new List<UiText>();
        // Inactive objects are searched too, so a panel that is hidden at load still has to be
        // translated.
        foreach (var root in scene!.Roots) root.GetComponentsInChildren(labels, includeInactive: true);
        // Key names (WASD, Esc) stay as the keyboard writes them.
        var english = labels.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l.Text.Replace("WASD", "").Replace("Esc", ""), "[A-Za-z]{3,}") && !IsFixedFormat(l)).Select(l => $"{l.Owner.Name}: {l.Text}").ToList();
        // Three Latin letters in a row count as a word: "Stop" is reported, while "km" passes and
        // "Esc" is cut out first.
        Assert.Empty(english);
        // The HUD keeps these words in properties rather than in labels, so the scan above can't
        // see them. Scenes without a HUD skip this.
        var hud = host.Engine.FindFirst<LevelHud>();
        if (hud != null) Assert.DoesNotContain("stop", hud.DropOffLabel + hud.PickUpLabel + hud.ParkingLabel + hud.DoneLabel, StringComparison.Ordinal);
    }

    // Labels that keep what the code writes into them: units, bus names, the bus's figures.
    private static bool IsFixedFormat(UiText label) => label.Owner.Name is "Unit" or "Name" or "Facts";

    [Fact]
    public void Every_key_of_the_table_is_in_all_four_dictionaries_with_its_own_text()
    {
        using var host = new GameHost();
        var english = Dictionary(host, Language.English);
        foreach (var language in Languages)
        {
            using var other = new GameHost();
            var dictionary = Dictionary(other, language);
            foreach (var key in ScreenTexts.Labels.Select(e => e.Key).Distinct())
            {
                var text = dictionary.GetRawString(key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language} lacks {key}");
                // English is compared with itself only for presence; in the others an equal text
                // means an untranslated copy.
                if (language != Language.English) Assert.NotEqual(english.GetRawString(key), text);
            }
        }
    }
}
