/*
 * Drives the app's dictionary parser through the framework's localization service, using the
 * builtin dictionary file. Set-up follows a fixed order: the helper is chosen, by type name or as
 * an instance, then the language that selects which entries are read, and only then does ParseData
 * fill the service's texts. Each test makes its own GameHost, so texts from one case cannot refuse
 * keys in another.
 */
using TesselGame.Tests.Support;
using Trellis.Localization;

namespace TesselGame.Tests.Data;

/// <summary>The app's dictionary parser as the framework's localization service makes and calls it.</summary>
public sealed class LocalizationServiceTests
{
    [Theory]
    [InlineData(Language.ChineseSimplified, "确定")]
    [InlineData(Language.ChineseTraditional, "確定")]
    [InlineData(Language.English, "OK")]
    [InlineData(Language.Korean, "확인")]
    public void The_service_makes_the_parser_by_name_and_takes_the_builtin_texts_of_its_language(Language language, string confirm)
    {
        using var host = new GameHost();
        var localization = host.Add<LocalizationService>();
        localization.HelperTypeName = "TesselGame.XmlLocalizationHelper";
        localization.Language = language;

        Assert.True(localization.ParseData(AppFiles.Read("Assets/GameMain/Configs/DefaultDictionary.xml")));
        Assert.IsType<XmlLocalizationHelper>(localization.Helper);
        Assert.Equal(confirm, localization.GetString("Dialog.ConfirmButton"));
        // The arguments stand in placeholder order. To show 0.5 as 50% the text needs a percent
        // format on the fifth one; a plain {4} would print the fraction.
        var tips = localization.GetString("UpdateResource.Tips", 3, 10, "1.2 MB", "4.0 MB", 0.5f, "256 KB");
        Assert.Contains("3/10", tips, StringComparison.Ordinal);
        Assert.Contains("50%", tips, StringComparison.Ordinal);
    }

    [Fact]
    public void Parsing_the_builtin_dictionary_twice_is_refused_at_the_first_key_and_keeps_the_texts()
    {
        using var host = new GameHost();
        var localization = host.Add<LocalizationService>();
        localization.SetHelper(new XmlLocalizationHelper());
        localization.Language = Language.English;
        var text = AppFiles.Read("Assets/GameMain/Configs/DefaultDictionary.xml");

        Assert.True(localization.ParseData(text));
        var count = localization.DictionaryCount;
        // The first key is already held from the first call, so parsing stops there. The unchanged
        // count shows that nothing was added on the way.
        Assert.False(localization.ParseData(text));
        Assert.Equal(count, localization.DictionaryCount);
        Assert.Equal("OK", localization.GetString("Dialog.ConfirmButton"));
    }
}
