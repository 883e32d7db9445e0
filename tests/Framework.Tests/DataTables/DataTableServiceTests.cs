/*
 * Runs the data table service in a test host against table files written to a temporary folder.
 * The constructor turns the service's success and failure events into tuples in one shared list,
 * and Load starts a read, steps frames until an outcome arrives and hands it back. The tests then
 * compare that outcome with the rows in the table and, for bad lines, with the captured log
 * errors. The naming and row removal tests call the service directly and need no asset.
 */
using Cobble.Logging;
using Trellis.DataTables;
using Trellis.Events;
using Trellis.Tests.Config;
using Trellis.Tests.Support;

namespace Trellis.Tests.DataTables;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder, host, tables and outcomes do not
/// carry over from one case to the next.
/// </summary>
public sealed class DataTableServiceTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly FrameworkHost _host;
    private readonly DataTableService _tables;
    private readonly List<(string Kind, string Asset, object? UserData, string? Error)> _outcomes = [];

    public DataTableServiceTests()
    {
        _host = new FrameworkHost(_assets.Root);
        var events = _host.Add<EventService>();
        _tables = _host.Add<DataTableService>();
        // The handlers copy the fields out because event records are pooled and cleared after
        // dispatch; a kept record would lose its values.
        events.Subscribe(DataTableLoadSucceeded.EventId, (_, e) =>
        {
            var s = (DataTableLoadSucceeded)e;
            _outcomes.Add(("ok", s.AssetName, s.UserData, null));
        });
        events.Subscribe(DataTableLoadFailed.EventId, (_, e) =>
        {
            var f = (DataTableLoadFailed)e;
            _outcomes.Add(("failed", f.AssetName, f.UserData, f.ErrorMessage));
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    private const string Header =
        "#\tUI sound table\r\n" +
        "#\tId\t\tAssetName\tPriority\tVolume\r\n" +
        "#\tint\t\tstring\tint\tfloat\r\n" +
        "#\tid\tremark\tasset\tpriority\tvolume\r\n";

    /// <summary>
    /// The outcome arrives as an event during a later frame, so frames are stepped until the list
    /// has an entry. Nothing clears the list, so a second call in the same test would meet the
    /// first outcome again; call it once per test.
    /// </summary>
    private (string Kind, string Asset, object? UserData, string? Error) Load(DataTableBase table, string asset, object? userData)
    {
        _tables.ReadData(table, asset, 100, userData);
        _host.FramesUntil(() => _outcomes.Count > 0);
        return Assert.Single(_outcomes);
    }

    [Fact]
    public void Comments_and_headers_are_skipped_and_every_data_line_becomes_a_row()
    {
        // The three rows differ in form: a plain one ending in \r\n, one with each cell in quotes,
        // and one with an empty remark; the last two end in \n alone.
        _assets.Write("GameMain/DataTables/UISound.txt", Header +
            "\t10001\tclick\tClick\t0\t1.0\r\n" +
            "\"\"\t\"10002\"\t\"quoted\"\t\"Pop\"\t\"3\"\t\"0.5\"\n" +
            "\t9\t\tLow\t1\t0.25\n");
        var table = _tables.CreateDataTable<UiSoundRow>()!;
        var owner = new object();

        var outcome = Load(table, "GameMain/DataTables/UISound.txt", owner);

        Assert.Equal(("ok", "GameMain/DataTables/UISound.txt", owner, (string?)null), outcome);
        Assert.Equal(3, table.Count);
        var click = table.GetDataRow(10001)!;
        Assert.Equal(("Click", 0, 1.0f), (click.AssetName, click.Priority, click.Volume));
        Assert.Equal("Pop", table.GetDataRow(10002)!.AssetName);
        // Minimum and maximum go by id, not by position: 9 stands last in the file, and the full
        // list below still keeps file order.
        Assert.Equal(9, table.MinIdDataRow!.Id);
        Assert.Equal(10002, table.MaxIdDataRow!.Id);
        Assert.Null(table.GetDataRow(1));
        Assert.Equal([10001, 10002, 9], table.GetAllDataRows().Select(r => r.Id));
    }

    // A bad row in the middle: not a number, too few columns, an empty line, a repeated id.
    [Theory]
    [InlineData("\tNaN\t\tBad\t0\t1\n")]
    [InlineData("\t5\t\tShort\n")]
    [InlineData("\n")]
    [InlineData("\t1\t\tAgain\t0\t1\n")]
    public void A_bad_row_fails_the_load_where_it_stands_and_is_logged_with_table_asset_and_line(string badLine)
    {
        using var log = new LogCapture(LogChannel.Framework);
        _assets.Write("T/Bad.txt", Header + "\t1\t\tFirst\t0\t1\n" + badLine + "\t3\t\tAfter\t0\t1\n");
        var table = _tables.CreateDataTable<UiSoundRow>("Bad")!;

        var outcome = Load(table, "T/Bad.txt", null);

        Assert.Equal("failed", outcome.Kind);
        Assert.Contains("line 6", outcome.Error);
        // Rows read before the bad line stay in the table, and the absence of row 3 shows that
        // reading stopped there.
        Assert.True(table.HasDataRow(1));
        Assert.False(table.HasDataRow(3));
        Assert.Equal(1, log.Count(LogLevel.Error, table.FullName, "T/Bad.txt", "line 6"));
    }

    [Fact]
    public void With_skip_bad_rows_the_others_load_and_the_load_succeeds()
    {
        using var log = new LogCapture(LogChannel.Framework);
        _tables.SkipBadRows = true;
        _assets.Write("T/Skip.txt", Header + "\t1\t\tFirst\t0\t1\n\tNaN\t\tBad\t0\t1\n\t3\t\tAfter\t0\t1\n");
        var table = _tables.CreateDataTable<UiSoundRow>("Skip")!;

        Assert.Equal("ok", Load(table, "T/Skip.txt", null).Kind);

        Assert.Equal([1, 3], table.GetAllDataRows().Select(r => r.Id));
        // Skipping a row does not silence it: the error is still logged, with the same line number
        // as in a failed load.
        Assert.Equal(1, log.Count(LogLevel.Error, "T/Skip.txt", "line 6"));
    }

    [Fact]
    public void A_bytes_asset_is_read_as_length_prefixed_binary_records()
    {
        // Two records back to back show that each length leads to the next record; id 300 does not
        // fit in one byte and the second name is not ASCII.
        _assets.Write("T/UISound.bytes", [.. UiSoundRow.Record(7, "Click", 2, 0.5f), .. UiSoundRow.Record(300, "长名字", 1, 1f)]);
        var table = _tables.CreateDataTable<UiSoundRow>()!;

        Assert.Equal("ok", Load(table, "T/UISound.bytes", null).Kind);

        Assert.Equal(2, table.Count);
        Assert.Equal(("Click", 2, 0.5f), (table.GetDataRow(7)!.AssetName, table.GetDataRow(7)!.Priority, table.GetDataRow(7)!.Volume));
        Assert.Equal("长名字", table.GetDataRow(300)!.AssetName);
    }

    [Fact]
    public void A_truncated_binary_table_fails()
    {
        var record = UiSoundRow.Record(7, "Click", 2, 0.5f);
        // Dropping the last two bytes leaves the record shorter than its own length says.
        _assets.Write("T/Cut.bytes", record[..^2]);
        var table = _tables.CreateDataTable<UiSoundRow>()!;

        Assert.Equal("failed", Load(table, "T/Cut.bytes", null).Kind);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void A_missing_asset_fails_with_the_asset_name_and_user_data()
    {
        var table = _tables.CreateDataTable<UiSoundRow>()!;
        var owner = new object();

        var outcome = Load(table, "T/Nowhere.txt", owner);

        Assert.Equal(("failed", "T/Nowhere.txt"), (outcome.Kind, outcome.Asset));
        Assert.Same(owner, outcome.UserData);
    }

    [Fact]
    public void Tables_are_kept_per_row_type_and_name()
    {
        var unnamed = _tables.CreateDataTable<UiSoundRow>();
        var named = _tables.CreateDataTable(typeof(UiSoundRow), "Extra");

        Assert.NotNull(unnamed);
        Assert.IsType<DataTable<UiSoundRow>>(named);
        // A type and name already in use give null instead of the existing table, and so does a
        // type that is no data row, such as string.
        Assert.Null(_tables.CreateDataTable<UiSoundRow>());
        Assert.Null(_tables.CreateDataTable(typeof(UiSoundRow), "Extra"));
        Assert.Null(_tables.CreateDataTable(typeof(string), null));
        Assert.Same(unnamed, _tables.GetDataTable<UiSoundRow>());
        Assert.Same(named, _tables.GetDataTable<UiSoundRow>("Extra"));
        Assert.True(_tables.HasDataTable<UiSoundRow>(""));
        Assert.False(_tables.HasDataTable<UiSoundRow>("Other"));
        Assert.Equal(typeof(UiSoundRow).FullName + ".Extra", named!.FullName);

        Assert.True(_tables.DestroyDataTable<UiSoundRow>("Extra"));
        Assert.Null(_tables.GetDataTable<UiSoundRow>("Extra"));
        Assert.Equal(1, _tables.Count);
    }

    [Fact]
    public void Removing_rows_keeps_min_and_max_right()
    {
        var table = _tables.CreateDataTable<UiSoundRow>()!;
        // Parses text directly, without an asset or events; the last row has no line break and
        // still counts.
        Assert.True(_tables.ParseData(table, "\t5\t\tA\t0\t1\n\t2\t\tB\t0\t1\n\t9\t\tC\t0\t1"));
        Assert.Null(new DataTable<UiSoundRow>().MinIdDataRow);

        Assert.True(table.RemoveDataRow(2));
        Assert.True(table.RemoveDataRow(9));
        Assert.False(table.RemoveDataRow(9));

        // Of 5, 2 and 9 only 5 is left, so both ends must have moved to it.
        Assert.Equal(5, table.MinIdDataRow!.Id);
        Assert.Equal(5, table.MaxIdDataRow!.Id);
        table.RemoveAllDataRows();
        Assert.Null(table.MaxIdDataRow);
    }
}
