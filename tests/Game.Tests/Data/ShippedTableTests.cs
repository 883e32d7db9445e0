/*
 * Loads the six shipped tables through DataTableHost and checks both their text layout and the
 * rows other code relies on. The constructor starts all the loads and waits for their outcomes, so
 * each test finds the tables filled. Some tests compare the loaded rows with the raw lines of the
 * file, which catches rows that were lost or shifted. The others look up fixed ids and follow
 * references between tables, such as from a scene to its music.
 */
using TesselGame.Tests.Support;
using Trellis.DataTables;

namespace TesselGame.Tests.Data;

/// <summary>
/// The six table files as the build ships them: each loads completely through the framework's store (a
/// table that fails leaves its preload waiting), and the ids the app's code asks for are there.
/// </summary>
public sealed class ShippedTableTests : IDisposable
{
    /// <summary>
    /// Drives the loads, the number of outcomes awaited and the test cases, so a table added here
    /// is loaded and layout-checked without further changes.
    /// </summary>
    private static readonly string[] TableNames = ["UIForm", "UISound", "Scene", "Music", "Sound", "Entity"];

    private readonly DataTableHost _host = new();

    public ShippedTableTests()
    {
        // The test instance itself travels along as user data, which lets a later test confirm
        // that the outcome returns the same object.
        foreach (var name in TableNames) _host.Tables.LoadDataTable(name, AssetUtility.GetDataTableAsset(name, false), this);
        _host.FramesUntilOutcomes(TableNames.Length);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> AllTables => [.. TableNames];

    /// <summary>
    /// Keeps what should become a row: empty lines, including the one after a final line break, and
    /// lines starting with '#' are left out.
    /// </summary>
    private static string[] DataLines(string name) =>
        [.. AppFiles.Read(AssetUtility.GetDataTableAsset(name, false)).Split('\n').Where(l => l.Length > 0 && l[0] != '#')];

    /// <summary>
    /// The null-forgiving operator relies on the constructor having loaded the table for T; a row
    /// class outside the six would give null here.
    /// </summary>
    private DataTable<T> Table<T>() where T : class, IDataRow, new() => _host.Tables.GetDataTable<T>()!;

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_data_line_of_the_table_becomes_a_row(string name)
    {
        var asset = AssetUtility.GetDataTableAsset(name, false);
        // Requires exactly one outcome for the asset, so a table reported twice fails as well as
        // one never reported.
        var outcome = Assert.Single(_host.Outcomes, o => o.AssetName == asset);
        Assert.True(outcome.Succeeded, outcome.Error);
        Assert.Same(this, outcome.UserData);
        Assert.Equal(DataLines(name).Length, outcome.Table!.Count);
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_data_line_has_the_columns_of_the_header(string name)
    {
        // A missing or extra tab shifts the fields; text fields would still parse, so count the columns.
        var header = AppFiles.Read(AssetUtility.GetDataTableAsset(name, false)).Split('\n')[1];
        // The header is the second line of the file. Its first column holds the '#' mark and its
        // third has no title, hence the two tabs before AssetName.
        Assert.StartsWith("#\tId\t\tAssetName", header, StringComparison.Ordinal);
        var columns = header.Split('\t').Length;

        Assert.All(DataLines(name), line =>
        {
            Assert.Equal(columns, line.Split('\t').Length);
            // A data line begins with a tab, leaving the column that marks comments empty.
            Assert.Equal("", line.Split('\t')[0]);
            // The text is split at '\n' alone, so Windows line endings would leave a '\r' stuck to
            // the last field.
            Assert.DoesNotContain('\r', line);
        });
    }

    [Theory]
    [InlineData(1, "DialogForm")]
    [InlineData(100, "SplashForm")]
    [InlineData(101, "PrivacyForm")]
    [InlineData(102, "HealthForm")]
    [InlineData(103, "NetworkTipsForm")]
    public void Every_form_id_names_its_form_in_a_group(int id, string assetName)
    {
        var row = Table<DRUIForm>().GetDataRow(id);

        Assert.NotNull(row);
        Assert.Equal(assetName, row.AssetName);
        Assert.Contains(row.UIGroupName, new[] { "Default", "Dialog" });
    }

    [Fact]
    public void The_network_tips_form_opens_once_however_often_the_heartbeat_fails()
    {
        Assert.False(Table<DRUIForm>().GetDataRow(103)!.AllowMultiInstance);
    }

    [Theory]
    [InlineData(10001)]
    [InlineData(10002)]
    [InlineData(10003)]
    public void The_ui_sounds_the_forms_play_are_there_and_audible(int id)
    {
        var row = Table<DRUISound>().GetDataRow(id);

        Assert.NotNull(row);
        Assert.NotEmpty(row.AssetName);
        // The lower bound is above zero because a volume of 0 would load without error yet play
        // silently.
        Assert.InRange(row.Volume, 0.01f, 1f);
    }

    [Fact]
    public void The_menu_scene_is_scene_1_and_its_music_is_in_the_music_table()
    {
        var menu = Table<DRScene>().GetDataRow(1);

        Assert.NotNull(menu);
        Assert.Equal("MainMenu", menu.AssetName);
        Assert.NotNull(Table<DRMusic>().GetDataRow(menu.BackgroundMusicId));
    }

    [Fact]
    public void Every_level_scene_the_menu_loads_by_name_has_a_row()
    {
        var names = Table<DRScene>().Select(r => r.AssetName).ToHashSet();

        // Levels count from 1 up to and including LevelCount, so raising that constant requires a
        // matching "Level N" row, with the space in the name.
        for (var level = 1; level <= LevelFlow.LevelCount; level++) Assert.Contains(string.Format("Level {0}", level), names);
    }

    [Fact]
    public void Every_music_a_scene_names_exists()
    {
        Assert.All(Table<DRScene>(), scene =>
        {
            // An id of 0 or less is accepted as a scene without music; only positive ids must lead
            // to a row.
            if (scene.BackgroundMusicId > 0) Assert.NotNull(Table<DRMusic>().GetDataRow(scene.BackgroundMusicId));
        });
    }

    [Fact]
    public void Sounds_have_volumes_and_blends_in_range_and_every_asset_name_is_set()
    {
        Assert.All(Table<DRSound>(), s =>
        {
            Assert.InRange(s.Volume, 0.01f, 1f);
            Assert.InRange(s.SpatialBlend, 0f, 1f);
            Assert.True(s.MaxDistance > 0);
        });
        Assert.All(Table<DRMusic>(), m => Assert.NotEmpty(m.AssetName));
        Assert.All(Table<DRSound>(), s => Assert.NotEmpty(s.AssetName));
        Assert.All(Table<DREntity>(), e => Assert.NotEmpty(e.AssetName));
    }
}
