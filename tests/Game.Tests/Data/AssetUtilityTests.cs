/*
 * Pins the paths AssetUtility builds from short asset names, as exact strings, so a changed folder
 * or file type shows up here. A table of calls and expected paths covers the kinds of asset, while
 * two further tests cover the dictionary path, which also depends on a language. That language
 * comes either from the static CurrentLanguage delegate or from the LocalizationService of an
 * engine passed in. The delegate is shared by the whole process, so the test that replaces it has
 * to put it back.
 */
using Trellis.Localization;

namespace TesselGame.Tests.Data;

public sealed class AssetUtilityTests
{
    /// <summary>
    /// The AssetUtility calls run while this table is being built, so each row already holds a
    /// finished path beside the expected one. For configs, data tables and dictionaries the flag
    /// picks the extension: false gives .txt or .xml, true gives .bytes. The empty music name shows
    /// that names are inserted unchecked, giving "Music/.mp3".
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { AssetUtility.GetConfigAsset("DefaultConfig", false), "Assets/GameMain/Configs/DefaultConfig.txt" },
        { AssetUtility.GetConfigAsset("DefaultConfig", true), "Assets/GameMain/Configs/DefaultConfig.bytes" },
        { AssetUtility.GetDataTableAsset("UIForm", false), "Assets/GameMain/DataTables/UIForm.txt" },
        { AssetUtility.GetDataTableAsset("UIForm", true), "Assets/GameMain/DataTables/UIForm.bytes" },
        { AssetUtility.GetDictionaryAsset("English", "Default", false), "Assets/GameMain/Localization/English/Dictionaries/Default.xml" },
        { AssetUtility.GetDictionaryAsset("Korean", "Default", true), "Assets/GameMain/Localization/Korean/Dictionaries/Default.bytes" },
        { AssetUtility.GetFontAsset("FontMain-CN"), "Assets/GameMain/Fonts/FontMain-CN.ttf" },
        { AssetUtility.GetSceneAsset("MainMenu"), "Assets/GameMain/Scenes/MainMenu.scene" },
        { AssetUtility.GetMusicAsset("bgm1"), "Assets/GameMain/Music/bgm1.mp3" },
        { AssetUtility.GetMusicAsset(""), "Assets/GameMain/Music/.mp3" },
        { AssetUtility.GetSoundAsset("horn"), "Assets/GameMain/Sounds/horn.mp3" },
        { AssetUtility.GetEntityAsset("Bus"), "Assets/GameMain/Entities/Bus.tmpl" },
        { AssetUtility.GetUIFormAsset("DialogForm"), "Assets/GameMain/UI/UIForms/DialogForm.tmpl" },
        { AssetUtility.GetUISoundAsset("click"), "Assets/GameMain/UI/UISounds/click.mp3" },
        { AssetUtility.GetSpriteAsset("Icons/age_tips_12p"), "Assets/GameMain/UI/UISprites/Icons/age_tips_12p.png" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_kind_of_asset_has_its_folder_and_file_type(string actual, string expected)
    {
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_dictionary_rule_reads_the_current_language_at_each_call()
    {
        // The lambda below captures this variable itself, not its value, so assigning it later
        // changes what the delegate returns.
        var language = Language.English;
        var previous = AssetUtility.CurrentLanguage;
        AssetUtility.CurrentLanguage = () => language;
        try
        {
            Assert.Equal("Assets/GameMain/Localization/English/Dictionaries/Default.xml", AssetUtility.GetDictionaryAsset("Default", false));
            // Only the captured variable changes and the delegate stays the same, so the second
            // path can differ only if the language is read again.
            language = Language.ChineseTraditional;
            Assert.Equal("Assets/GameMain/Localization/ChineseTraditional/Dictionaries/Default.xml", AssetUtility.GetDictionaryAsset("Default", false));
        }
        finally
        {
            AssetUtility.CurrentLanguage = previous;
        }
    }

    [Fact]
    public void Engines_side_by_side_each_read_the_dictionary_of_their_own_language()
    {
        using var english = new Cobble.Engine(new Cobble.EngineOptions { Clock = new Cobble.ManualClock() });
        using var korean = new Cobble.Engine(new Cobble.EngineOptions { Clock = new Cobble.ManualClock() });
        // This engine gets no LocalizationService, which makes its dictionary path fall back to
        // the "Unspecified" folder.
        using var none = new Cobble.Engine(new Cobble.EngineOptions { Clock = new Cobble.ManualClock() });
        english.CreateObject("root").AddComponent<LocalizationService>().Language = Language.English;
        korean.CreateObject("root").AddComponent<LocalizationService>().Language = Language.Korean;

        Assert.Equal("Assets/GameMain/Localization/English/Dictionaries/Default.xml", AssetUtility.GetDictionaryAsset(english, "Default", false));
        Assert.Equal("Assets/GameMain/Localization/Korean/Dictionaries/Default.bytes", AssetUtility.GetDictionaryAsset(korean, "Default", true));
        Assert.Equal("Assets/GameMain/Localization/Unspecified/Dictionaries/Default.xml", AssetUtility.GetDictionaryAsset(none, "Default", false));
    }
}
