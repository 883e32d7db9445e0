/*
 * Covers the two uses the host makes of a language: choosing the texts of its pages and answering
 * the game's language query. The tests replace the host's GameLanguage delegate to play a game in
 * a given language, then read the open page, HostTexts or the ad component's answer. The text
 * tables are also compared with one another to catch entries left untranslated.
 */
using BusCity.Desktop.Host;
using TesselGame;
using Trellis.Localization;

namespace BusCity.Desktop.Tests.Host;

/// <summary>The host's pages speak the game's language; its language answer follows the game unless one is set.</summary>
public sealed class HostLanguageTests
{
    /// <summary>
    /// French stands for a language without texts of its own and must fall back to English.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, "隐私政策与用户协议", "同意")]
    [InlineData(Language.ChineseTraditional, "隱私權政策與使用者協議", "同意")]
    [InlineData(Language.English, "Privacy policy and terms of use", "Agree")]
    [InlineData(Language.Korean, "개인정보 처리방침 및 이용약관", "동의")]
    [InlineData(Language.French, "Privacy policy and terms of use", "Agree")]
    public void The_consent_page_is_in_the_game_s_language(Language game, string title, string agree)
    {
        using var rig = new HostRig(new HostSettings());
        // The delegate is set before the page is requested, so the page is built with the language
        // under test.
        rig.Host.GameLanguage = () => game;
        rig.Ads.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, true);
        var page = Assert.Single(rig.Host.Pages);
        Assert.Equal(title, page.Title);
        Assert.Equal(agree, rig.Host.Texts.Label(HostButton.Agree));
        Assert.Equal(HostTexts.For(game).ConsentBody, page.Body);
    }

    [Fact]
    public void Every_text_differs_between_the_four_languages()
    {
        // A text left in another language (a copy-paste slip) shows as two languages sharing it.
        var langs = new[] { Language.ChineseSimplified, Language.ChineseTraditional, Language.English, Language.Korean };
        // Lists the texts in a fixed order so that two languages can be compared index by index.
        // Texts that take arguments get the same ones in each language, so a difference comes from
        // the wording. The Agree label is left out: it is 同意 in both Chinese variants.
        string[] Texts(HostTexts t) =>
        [
            t.ConsentTitle, t.ConsentBody, t.ConsentDeclined, t.PolicyBody("personal"), t.PolicyBody("sdk"), t.SplashBody, t.BannerBody,
            t.NativeBody, t.InterstitialBody, t.VideoBody, t.RewardedBody("x"), t.PaymentBody(100, "p", "n", "d"), t.CustomerServiceBody,
            t.MoreGamesBody, t.Label(HostButton.Skip), t.Label(HostButton.Close), t.Label(HostButton.QuitApp),
        ];
        // Each other language is held against English with no exception allowed.
        var english = Texts(HostTexts.For(Language.English));
        foreach (var lang in langs.Where(l => l != Language.English))
        {
            var other = Texts(HostTexts.For(lang));
            for (var i = 0; i < english.Length; i++) Assert.NotEqual(english[i], other[i]);
        }
        var simplified = Texts(HostTexts.For(Language.ChineseSimplified));
        var traditional = Texts(HostTexts.For(Language.ChineseTraditional));
        // The two Chinese variants may share some wording, so one equal entry is tolerated: of the
        // 17 texts at least 16 must differ.
        Assert.True(simplified.Zip(traditional).Count(p => p.First != p.Second) >= simplified.Length - 1, "traditional Chinese repeats the simplified texts");
    }

    /// <summary>
    /// A null setting follows the game. A number wins over it: 14 gives English although the game
    /// is Korean, and 8 gives simplified Chinese although the game is English.
    /// </summary>
    [Theory]
    [InlineData(null, Language.Korean, Language.Korean)]
    [InlineData(null, Language.ChineseTraditional, Language.ChineseTraditional)]
    [InlineData(14, Language.Korean, Language.English)]
    [InlineData(8, Language.English, Language.ChineseSimplified)]
    public void The_language_answer_is_the_game_s_unless_the_host_is_given_one(int? setting, Language game, Language expected)
    {
        using var rig = new HostRig(new HostSettings { Language = setting });
        rig.Host.GameLanguage = () => game;
        Assert.Equal(expected, rig.Ads.GetAppLanguage());
    }
}
