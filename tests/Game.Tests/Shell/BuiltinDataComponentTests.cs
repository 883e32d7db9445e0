/*
 * Feeds JSON and XML texts to a BuiltinDataComponent and checks the record or dictionary that
 * comes out. A test assigns a text-asset field on the live component and then calls the matching
 * Init method, which does the reading. AddBuiltinData builds the small root the JSON tests share:
 * a BaseService that names AppJsonHelper as converter, and the component itself. The dictionary
 * test builds its own root because it also needs a LocalizationService. Converter and log are
 * process-wide, so the class belongs to the shell collection.
 */
using Cobble.Logging;
using Trellis;
using Trellis.Localization;

namespace TesselGame.Tests.Shell;

/// <summary>The build records as BuiltinDataComponent reads them through the framework's JSON utility with the app's converter.</summary>
[Collection(ShellCollection.Name)]
public sealed class BuiltinDataComponentTests
{
    [Fact]
    public void An_empty_or_missing_text_leaves_the_record_absent_without_a_message()
    {
        using var log = new LogCapture();
        using var host = new ShellHost();
        var data = AddBuiltinData(host);

        // Runs before an asset is assigned, so this is the missing case; the second call below has
        // an asset with empty text. The mini game record is tried only without an asset.
        data.InitBuildInfo();
        data.m_BuildInfoTextAsset = ShellHost.Text("BuildInfo", "");
        data.InitBuildInfo();
        data.InitMiniGameInfo();

        Assert.Null(data.BuildInfo);
        Assert.Null(data.MiniGameInfo);
        // Absence is an accepted state here, unlike a malformed text, which must log an error.
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_second_init_replaces_the_record_with_a_fresh_one()
    {
        using var host = new ShellHost();
        var data = AddBuiltinData(host);
        data.m_BuildInfoTextAsset = ShellHost.Text("BuildInfo", """{"Age": 12}""");
        data.InitBuildInfo();
        var first = data.BuildInfo!;
        // Marks the first record with a value neither text contains. If the second init filled the
        // same object instead of making a new one, the mark would survive and the last assertion
        // would fail.
        first.HeartbeatVerifyURL = "changed at run time";

        data.m_BuildInfoTextAsset = ShellHost.Text("BuildInfo", """{"Age": 16}""");
        data.InitBuildInfo();

        Assert.NotSame(first, data.BuildInfo);
        Assert.Equal(16, data.BuildInfo!.Age);
        Assert.Null(data.BuildInfo.HeartbeatVerifyURL);
    }

    /// <summary>
    /// The cases are a truncated object, text that is not JSON, a string where a number belongs,
    /// and the literal null, which is valid JSON but yields no record. All four must end the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("{ \"Age\": 12, ")]
    [InlineData("not json")]
    [InlineData("{ \"Age\": \"twelve\" }")]
    [InlineData("null")]
    public void A_text_that_is_no_valid_record_is_logged_with_the_assets_name_and_leaves_it_absent(string text)
    {
        using var log = new LogCapture();
        using var host = new ShellHost();
        var data = AddBuiltinData(host);
        // The asset's name differs from the field and the record type, so finding it in the log
        // proves that the message names the asset.
        data.m_BuildInfoTextAsset = ShellHost.Text("BrokenBuild", text);

        data.InitBuildInfo();

        Assert.Null(data.BuildInfo);
        Assert.True(log.Has(LogLevel.Error, "BrokenBuild"), string.Join("\n", log.At(LogLevel.Error)));
    }

    [Fact]
    public void Empty_json_gives_absent_texts_zero_numbers_and_false_bools()
    {
        using var host = new ShellHost();
        var data = AddBuiltinData(host);
        data.m_BuildInfoTextAsset = ShellHost.Text("BuildInfo", "{}");
        data.m_MiniGameInfoTextAsset = ShellHost.Text("MiniGameInfo", "{}");

        data.InitBuildInfo();
        data.InitMiniGameInfo();

        var build = data.BuildInfo!;
        Assert.Null(build.SwUrl);
        Assert.Null(build.CheckVersionUrl);
        Assert.Equal(0, build.Age);
        Assert.Equal(0f, build.HealthTime);
        Assert.False(build.IsBaseGame);
        // A missing list stays null, whereas "Areas": [] in the next test gives an empty list.
        // Code that reads Areas has to tell the two apart or handle both.
        Assert.Null(data.MiniGameInfo!.Areas);
        Assert.Null(data.MiniGameInfo.GameId);
    }

    [Fact]
    public void Unknown_members_are_ignored_and_names_must_match_in_case()
    {
        using var host = new ShellHost();
        var data = AddBuiltinData(host);
        // "gameId" differs from GameId only in case and must not fill it. "Extra" holds a nested
        // object, and the known members after it show that reading carries on past the skipped
        // value.
        data.m_MiniGameInfoTextAsset = ShellHost.Text("MiniGameInfo", """{"gameId": "lower", "Extra": {"x": 1}, "GameVersion": "2.1", "Areas": []}""");

        data.InitMiniGameInfo();

        var info = data.MiniGameInfo!;
        Assert.Null(info.GameId);
        Assert.Equal("2.1", info.GameVersion);
        Assert.NotNull(info.Areas);
        Assert.Empty(info.Areas);
    }

    [Fact]
    public void The_shipped_records_describe_the_desktop_build()
    {
        using var host = new ShellHost();
        var data = AddBuiltinData(host);
        data.m_BuildInfoTextAsset = ShellHost.ShippedText("GameMain/Configs/BuildInfo.json");
        data.m_MiniGameInfoTextAsset = ShellHost.ShippedText("GameMain/Configs/MiniGameInfo.json");

        data.InitBuildInfo();
        data.InitMiniGameInfo();

        var build = data.BuildInfo!;
        Assert.Equal(12, build.Age);
        Assert.Equal(3f, build.HealthTime);
        Assert.Equal(30, build.HeartbeatCdTime);
        Assert.True(build.IsBaseGame);
        Assert.False(build.TestMode);
        Assert.False(build.SimAd);
        Assert.Equal("http://127.0.0.1:8765/", build.SwUrl);
        // SwUrl ends in a slash, so the path is appended without one; dropping that slash from the
        // record would break this equality.
        Assert.Equal(build.SwUrl + "ip/region", build.HeartbeatVerifyURL);
        // CheckVersionUrl is a format string whose placeholder takes the platform name, so it is
        // only usable after string.Format.
        Assert.Equal("http://127.0.0.1:8765/version/Windows/version.json", string.Format(build.CheckVersionUrl!, "Windows"));
        Assert.False(string.IsNullOrWhiteSpace(build.DevCompany));
        Assert.False(string.IsNullOrWhiteSpace(build.CopyrightOwner));
        // Pins the shape only: four digits, "SR", seven digits, with nothing before or after.
        Assert.Matches(@"^\d{4}SR\d{7}$", build.RegisterCode);
        Assert.Equal("buscity-desktop", data.MiniGameInfo!.GameId);
        Assert.Empty(data.MiniGameInfo.Areas!);
    }

    [Fact]
    public void The_default_dictionary_adds_the_current_languages_entries()
    {
        using var host = new ShellHost();
        // BuildRoot runs the callback before it returns, so both variables are set by the time
        // they are used below.
        BuiltinDataComponent data = null!;
        LocalizationService localization = null!;
        host.BuildRoot(root =>
        {
            root.AddComponent<BaseService>().JsonHelperTypeName = typeof(AppJsonHelper).FullName!;
            localization = root.AddComponent<LocalizationService>();
            localization.HelperTypeName = typeof(XmlLocalizationHelper).FullName;
            // Set while the root is still detached; this language decides which entries of the
            // dictionary file are added, hence the Korean text expected at the end.
            localization.Language = Language.Korean;
            data = root.AddComponent<BuiltinDataComponent>();
        });

        // No asset is assigned yet, so the call must add nothing and must not throw.
        data.InitDefaultDictionary();
        Assert.Equal(0, localization.DictionaryCount);

        data.m_DefaultDictionaryTextAsset = ShellHost.ShippedText("GameMain/Configs/DefaultDictionary.xml");
        data.InitDefaultDictionary();
        Assert.Equal("확인", localization.GetString("Dialog.ConfirmButton"));
    }

    /// <summary>
    /// Returns a live component with no texts assigned. The converter's type name is set inside the
    /// callback because BuildRoot activates the root right after it.
    /// </summary>
    private static BuiltinDataComponent AddBuiltinData(ShellHost host)
    {
        BuiltinDataComponent data = null!;
        host.BuildRoot(root =>
        {
            root.AddComponent<BaseService>().JsonHelperTypeName = typeof(AppJsonHelper).FullName!;
            data = root.AddComponent<BuiltinDataComponent>();
        });
        return data;
    }
}
