/*
 * Checks how a table name becomes a typed table filled from an asset, and how text columns become
 * colours, rectangles and vectors. The loading tests go through DataTableHost: LoadDataTable
 * starts a load, stepping frames lets it finish, and the recorded outcomes are then compared.
 * Rejected names produce a warning in the app log instead of an outcome, so those tests capture
 * the log before they load. The parser tests call the static methods of DataTableExtension and
 * need no frames.
 */
using System.Numerics;
using Cobble;
using Cobble.Logging;

namespace TesselGame.Tests.Data;

/// <summary>Loading a table by name through the framework's store, and the composite column parsers.</summary>
public sealed class DataTableExtensionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each begins with no tables
    /// and no outcomes.
    /// </summary>
    private readonly DataTableHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Asset(string name) => AssetUtility.GetDataTableAsset(name, false);

    [Fact]
    public void Scene_creates_the_unnamed_DRScene_table_and_fills_it_from_the_asset()
    {
        var owner = new object();

        _host.Tables.LoadDataTable("Scene", Asset("Scene"), owner);

        // No frame has been stepped yet, so finding the table here proves that LoadDataTable
        // creates it before returning. Its rows are checked only after the outcome arrives.
        var table = _host.Tables.GetDataTable<DRScene>();
        Assert.NotNull(table);
        Assert.Equal("", table.Name);
        _host.FramesUntilOutcomes(1);
        var outcome = Assert.Single(_host.Outcomes);
        Assert.Equal((true, Asset("Scene"), owner), (outcome.Succeeded, outcome.AssetName, outcome.UserData));
        Assert.Same(table, outcome.Table);
        Assert.Equal("MainMenu", table.GetDataRow(1)?.AssetName);
    }

    [Fact]
    public void Class_and_name_create_a_named_table_of_that_row_class_beside_the_unnamed_one()
    {
        _host.Tables.LoadDataTable("UIForm", Asset("UIForm"), null);
        // The part before the underscore picks the row class DRUIForm and the part after it names
        // the table "Spare". Both tables read the same asset, so their row counts must match.
        _host.Tables.LoadDataTable("UIForm_Spare", Asset("UIForm"), null);
        _host.FramesUntilOutcomes(2);

        Assert.All(_host.Outcomes, o => Assert.True(o.Succeeded, o.Error));
        var spare = _host.Tables.GetDataTable<DRUIForm>("Spare");
        Assert.NotNull(spare);
        Assert.Equal(_host.Tables.GetDataTable<DRUIForm>()!.Count, spare.Count);
        Assert.Equal(2, _host.Tables.Count);
    }

    /// <summary>
    /// Three parts are one too many, so the whole name is reported. "Bus" has a valid shape but
    /// leads to TesselGame.DRBus, which is not found, and "_Scene" has an empty class part, leaving
    /// only the prefix TesselGame.DR. The empty name has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("A_B_C", "【A_B_C】")]
    [InlineData("UIForm_Spare_Extra", "【UIForm_Spare_Extra】")]
    [InlineData("Bus", "【TesselGame.DRBus】")]
    [InlineData("_Scene", "【TesselGame.DR】")]
    [InlineData("", "表名为空")]
    public void A_name_that_names_no_table_starts_nothing_and_says_so(string name, string fragment)
    {
        using var log = new LogCapture(LogChannel.App);

        _host.Tables.LoadDataTable(name, Asset("Scene"), null);
        // Stepping on gives a load that was started by mistake a chance to report before the
        // outcomes are checked.
        _host.Frames(30);

        Assert.Equal(0, _host.Tables.Count);
        Assert.Empty(_host.Outcomes);
        Assert.True(log.Has(LogLevel.Warning, fragment), $"no warning naming {fragment}");
    }

    [Fact]
    public void Loading_a_table_that_exists_already_leaves_it_alone_and_says_so()
    {
        using var log = new LogCapture(LogChannel.App);
        _host.Tables.LoadDataTable("Music", Asset("Music"), null);
        _host.FramesUntilOutcomes(1);
        var table = _host.Tables.GetDataTable<DRMusic>()!;
        var count = table.Count;

        _host.Tables.LoadDataTable("Music", Asset("Music"), null);
        _host.Frames(30);

        // The one outcome belongs to the first load; the repeated call must add neither a success
        // nor a failure.
        Assert.Single(_host.Outcomes);
        Assert.Same(table, _host.Tables.GetDataTable<DRMusic>());
        Assert.Equal(count, table.Count);
        Assert.True(log.Has(LogLevel.Warning, "【Music】"));
    }

    [Fact]
    public void A_missing_asset_is_reported_as_a_failed_load()
    {
        var owner = new object();

        // "Entity" is a valid table name, so the call gets past the name checks and only the asset
        // is missing. That is why an outcome arrives here, unlike for a rejected name.
        _host.Tables.LoadDataTable("Entity", Asset("NoSuchTable"), owner);
        _host.FramesUntilOutcomes(1);

        var outcome = Assert.Single(_host.Outcomes);
        Assert.Equal((false, owner), (outcome.Succeeded, outcome.UserData));
    }

    [Fact]
    public void Composite_columns_parse_comma_separated_invariant_numbers()
    {
        Assert.Equal(new Color(1, 2, 254, 255), DataTableExtension.ParseColor32("1,2,254,255"));
        // ParseColor takes fractions and scales them to bytes, so 0.2 becomes 0.2 * 255 = 51,
        // whereas ParseColor32 above takes the bytes directly.
        Assert.Equal(new Color(255, 0, 51, 0), DataTableExtension.ParseColor("1,0,0.2,0"));
        Assert.Equal(new Quaternion(0, 0.5f, 0, 1), DataTableExtension.ParseQuaternion("0, 0.5, 0, 1"));
        Assert.Equal(new RectF(-1.5f, 2, 30, 40), DataTableExtension.ParseRect("-1.5,2,30,40"));
        Assert.Equal(new Vector2(1, -2), DataTableExtension.ParseVector2("1,-2"));
        Assert.Equal(new Vector3(1, 2, 3.25f), DataTableExtension.ParseVector3("1,2,3.25"));
        Assert.Equal(new Vector4(4, 3, 2, 1e3f), DataTableExtension.ParseVector4("4,3,2,1e3"));
    }

    /// <summary>
    /// The last arm takes any kind not listed, so a misspelt kind in the test data would quietly
    /// exercise ParseVector4.
    /// </summary>
    private static object ParseComposite(string kind, string text) => kind switch
    {
        "Color32" => DataTableExtension.ParseColor32(text),
        "Color" => DataTableExtension.ParseColor(text),
        "Quaternion" => DataTableExtension.ParseQuaternion(text),
        "Rect" => DataTableExtension.ParseRect(text),
        "Vector2" => DataTableExtension.ParseVector2(text),
        "Vector3" => DataTableExtension.ParseVector3(text),
        _ => DataTableExtension.ParseVector4(text),
    };

    /// <summary>
    /// In order: too few parts, too many, an empty part, a word for a number, the wrong separator,
    /// no text at all, and a fraction where a byte is needed.
    /// </summary>
    [Theory]
    [InlineData("Vector3", "1,2")]
    [InlineData("Vector2", "1,2,3")]
    [InlineData("Rect", "1,,3,4")]
    [InlineData("Quaternion", "0,0,0,one")]
    [InlineData("Vector4", "1;2;3;4")]
    [InlineData("Color", "")]
    [InlineData("Color32", "0,0,0.5,0")]
    public void A_malformed_composite_column_fails(string kind, string text)
    {
        Assert.Throws<FormatException>(() => ParseComposite(kind, text));
    }

    [Fact]
    public void A_Color32_part_outside_a_byte_fails()
    {
        // 256 is a well-formed integer one above the largest byte, so the failure is an overflow
        // and not a FormatException.
        Assert.Throws<OverflowException>(() => DataTableExtension.ParseColor32("0,0,256,0"));
    }
}
