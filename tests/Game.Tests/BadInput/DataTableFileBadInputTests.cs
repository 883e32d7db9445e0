/*
 * Feeds whole data-table files to a real engine and table service and checks how each load ends.
 * The tests share one path: Write puts the bytes under a temporary assets root, LoadDataTable
 * starts the load, and NextOutcome steps frames until an event handler has added to _outcomes. The
 * outcome is then checked against a row count or an error fragment. Text inputs are built from
 * Header, Rows and Sound, binary ones from Form, Record and Framed. The file must be written
 * before the load starts, and one instance serves one load, because _outcomes is not cleared.
 */
using System.Diagnostics;
using System.Text;
using Cobble;
using Trellis.DataTables;
using Trellis.Events;

namespace TesselGame.Tests.BadInput;

/// <summary>
/// Data-table files on disk, loaded the way the preload does (by name through <see cref="DataTableExtension"/>
/// into the framework's store): a table saved by an editor loads, and every damaged one ends in the store's
/// load-failed event with the line or record, never an escaping exception. Single-row parsing is covered by
/// DataRowTextTests and DataRowBinaryTests; this is about whole files.
/// </summary>
public sealed class DataTableFileBadInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory case, so a case gets its own
    /// folder and cannot see the table another case wrote.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("tessel-tables-").FullName;
    private readonly Engine _engine;
    private readonly DataTableService _tables;
    /// <summary>
    /// Filled by the two event handlers while NextOutcome steps the engine. Error is empty on
    /// success, so a failed success assertion then prints no reason after the case name.
    /// </summary>
    private readonly List<(bool Succeeded, string Error)> _outcomes = [];

    public DataTableFileBadInputTests()
    {
        _engine = new Engine(new EngineOptions { Clock = new ManualClock(), AssetsRoot = _assets });
        _engine.Scenes.CreateScene("Root");
        var root = _engine.CreateObject("Root");
        var events = root.AddComponent<EventService>();
        _tables = root.AddComponent<DataTableService>();
        // Both handlers are in place before a test starts its load, so neither result can be
        // missed; without the failure handler a damaged file would only show up as the ten-second
        // timeout.
        events.Subscribe(DataTableLoadSucceeded.EventId, (_, _) => _outcomes.Add((true, "")));
        events.Subscribe(DataTableLoadFailed.EventId, (_, e) => _outcomes.Add((false, ((DataTableLoadFailed)e).ErrorMessage)));
    }

    /// <summary>
    /// The engine goes first, so that it is shut down before the folder it reads its assets from is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    private const string Header =
        "#\tSounds\n" +
        "#\tId\t\tAssetName\tPriority\tLoop\tVolume\tSpatialBlend\tMaxDistance\n";

    private const string Rows =
        "\t1\tBus horn\tbus_horn\t10\tFalse\t1.0\t1.0\t60\n" +
        "\t2\tCrash\tcrash\t20\tFalse\t1.0\t1.0\t80\n";

    /// <summary>
    /// GetBytes adds no byte-order mark, which is why the case that needs one puts EF BB BF in
    /// front by hand.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static string Sound(string line) => Header + Rows + line;

    /// <summary>Case name, Sound.txt bytes, and the rows it loads (-1: the load fails with that fragment).</summary>
    public static TheoryData<string, byte[], int, string> TextCases => new()
    {
        { "as shipped", Utf8(Header + Rows), 2, "" },
        { "bom and crlf as an editor saves it", [0xEF, 0xBB, 0xBF, .. Utf8((Header + Rows).Replace("\n", "\r\n"))], 2, "" },
        { "last line without a line end", Utf8(Header + Rows.TrimEnd('\n')), 2, "" },
        { "spare tabs at the ends of lines", Utf8(Header + Rows.Replace("\n", "\t\t\n")), 2, "" },
        { "quotes around every column", Utf8(Header + "\"\"\t\"1\"\t\"Bus horn\"\t\"bus_horn\"\t\"10\"\t\"False\"\t\"1.0\"\t\"1.0\"\t\"60\"\n"), 1, "" },
        { "a megabyte long remark", Utf8(Header + "\t1\t" + new string('r', 1 << 20) + "\tbus_horn\t10\tFalse\t1.0\t1.0\t60\n"), 1, "" },
        { "invalid utf-8 in an asset name", [.. Utf8(Header + "\t1\tr\tbus"), 0xC3, 0x28, .. Utf8("\t10\tFalse\t1.0\t1.0\t60\n")], 1, "" },
        { "empty file", [], 0, "" },
        { "comments only", Utf8(Header), 0, "" },
        { "a blank line between rows", Utf8(Header + "\t1\tBus horn\tbus_horn\t10\tFalse\t1.0\t1.0\t60\n\n\t2\tCrash\tcrash\t20\tFalse\t1.0\t1.0\t80\n"), -1, "line 4" },
        { "a blank line at the end", Utf8(Sound("\n")), -1, "line 5" },
        { "cut off inside a row", Utf8(Sound("\t3\tDoor\tbus_door\t5")), -1, "line 5" },
        { "utf-16 le with bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Header + Rows)], -1, "line 1" },
        { "spaces instead of tabs", Utf8(Sound("  3  Door  bus_door  5  False  0.8  1.0  30\n")), -1, "line 5" },
        { "an id beyond int", Utf8(Sound("\t99999999999\tDoor\tbus_door\t5\tFalse\t0.8\t1.0\t30\n")), -1, "column 1 (Id)" },
        { "an id written as a float", Utf8(Sound("\t3.0\tDoor\tbus_door\t5\tFalse\t0.8\t1.0\t30\n")), -1, "column 1 (Id)" },
        { "a priority beyond int", Utf8(Sound("\t3\tDoor\tbus_door\t1e10\tFalse\t0.8\t1.0\t30\n")), -1, "column 4 (Priority)" },
        { "a loop flag of 1", Utf8(Sound("\t3\tDoor\tbus_door\t5\t1\t0.8\t1.0\t30\n")), -1, "column 5 (Loop)" },
        { "a volume with a decimal comma", Utf8(Sound("\t3\tDoor\tbus_door\t5\tFalse\t0,8\t1.0\t30\n")), -1, "column 6 (Volume)" },
        { "a volume beyond float", Utf8(Sound("\t3\tDoor\tbus_door\t5\tFalse\t1e39\t1.0\t30\n")), -1, "column 6 (Volume)" },
        { "a volume of NaN", Utf8(Sound("\t3\tDoor\tbus_door\t5\tFalse\tNaN\t1.0\t30\n")), -1, "column 6 (Volume)" },
        { "a distance of Infinity", Utf8(Sound("\t3\tDoor\tbus_door\t5\tFalse\t0.8\t1.0\tInfinity\n")), -1, "column 8 (MaxDistance)" },
        { "a repeated id", Utf8(Sound("\t2\tAgain\tcrash\t20\tFalse\t1.0\t1.0\t80\n")), -1, "id 2 is already in the table" },
        { "a nul character for a column", Utf8(Sound("\t3\tDoor\tbus_door\t\0\tFalse\t0.8\t1.0\t30\n")), -1, "column 4 (Priority)" },
    };

    /// <summary>
    /// A row count of zero or more means the load must succeed, and the error text is then unused.
    /// With -1 the load must fail and the message must contain the fragment. Zero is a success: an
    /// empty file and one with only comments both give an empty table.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextCases))]
    public void A_text_table_loads_its_rows_or_fails_at_the_line(string what, byte[] bytes, int rows, string error)
    {
        Write("GameMain/DataTables/Sound.txt", bytes);

        // The path returned here has to lead to the file written above, so a change to the naming
        // in AssetUtility must be matched in the literal path.
        _tables.LoadDataTable("Sound", AssetUtility.GetDataTableAsset("Sound", false), null);
        var (succeeded, message) = NextOutcome();

        var table = _tables.GetDataTable<DRSound>()!;
        if (rows >= 0)
        {
            Assert.True(succeeded, $"{what}: {message}");
            Assert.Equal(rows, table.Count);
            // The count alone would not show that columns landed in the right fields, so one
            // parsed value is checked too. Empty tables are left out because they have no row 1 to
            // read.
            if (rows > 0) Assert.Equal(10, table.GetDataRow(1)!.Priority);
            return;
        }
        Assert.False(succeeded, what);
        Assert.Contains(error, message);
    }

    /// <summary>
    /// Writes the fields in the order id, two texts, two flags; the texts carry their own 7-bit
    /// encoded byte length. Form(1, "DialogForm", "Default") is 1 + 11 + 8 + 2 = 22 bytes.
    /// </summary>
    private static byte[] Form(int id, string asset, string group) => Record(w =>
    {
        w.Write7BitEncodedInt(id);
        w.Write(asset);
        w.Write(group);
        w.Write(false);
        w.Write(true);
    });

    /// <summary>
    /// The writer is disposed before ToArray, so everything is flushed into the stream first;
    /// leaveOpen leaves closing the stream to the outer using.
    /// </summary>
    private static byte[] Record(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    // A table file: each record behind its 7-bit encoded length.
    private static byte[] Framed(params byte[][] records) => Record(w =>
    {
        foreach (var r in records)
        {
            // There is no record count and no end mark. A 22-byte form becomes 23 bytes, so
            // cutting two off leaves 20 bytes behind a length of 22. An empty record is the single
            // byte 0.
            w.Write7BitEncodedInt(r.Length);
            w.Write(r);
        }
    });

    /// <summary>Case name, UIForm.bytes contents, and the rows it loads (-1: the load fails with that fragment).</summary>
    public static TheoryData<string, byte[], int, string> BinaryCases => new()
    {
        { "two records", Framed(Form(1, "DialogForm", "Default"), Form(100, "MenuForm", "Default")), 2, "" },
        { "non-ascii texts", Framed(Form(1, "对话框", "默认")), 1, "" },
        { "empty file", [], 0, "" },
        { "a record cut off", Framed(Form(1, "DialogForm", "Default"))[..^2], -1, "record 1: the record's length is broken or runs past the end" },
        { "a length with six bytes", [0x80, 0x80, 0x80, 0x80, 0x80, 0x01, 0x00], -1, "record 1: the record's length is broken" },
        { "a length beyond int", [0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0x00], -1, "record 1: the record's length is broken" },
        { "an empty record", Framed(Array.Empty<byte>()), -1, "record 1: the row threw" },
        { "a record with bytes left over", Framed([.. Form(1, "DialogForm", "Default"), 0x00, 0x00]), 1, "" },
        { "a record too short for its fields", Framed(Form(1, "DialogForm", "Default")[..^1]), -1, "record 1: the row threw" },
        { "an id of six bytes", Framed([0x80, 0x80, 0x80, 0x80, 0x80, 0x01, 0x00, 0x00, 0x00, 0x00]), -1, "7 bit encoded int is invalid." },
        { "a negative text length", Framed([0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x00]), -1, "text length -1 is invalid." },
        { "a text length beyond the record", Framed([0x01, 0xC0, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a']), -1, "record 1: the row threw" },
        { "a second record repeating the id", Framed(Form(7, "A", "G"), Form(7, "B", "G")), -1, "record 2: id 7 is already in the table" },
        { "text instead of records", Utf8("\t1\tr\tDialogForm\tDefault\tFalse\tTrue\n"), -1, "record" },
    };

    /// <summary>
    /// The raw cases rest on the 7-bit format, where a 32-bit number takes at most five bytes and
    /// the fifth may hold only four bits. Six bytes, or a fifth byte of 7F, are therefore broken,
    /// while FF FF FF FF 0F is a well-formed -1 and reaches the text length check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BinaryCases))]
    public void A_binary_table_loads_its_records_or_fails_at_the_record(string what, byte[] bytes, int rows, string error)
    {
        Write("GameMain/DataTables/UIForm.bytes", bytes);

        _tables.LoadDataTable("UIForm", AssetUtility.GetDataTableAsset("UIForm", true), null);
        var (succeeded, message) = NextOutcome();

        var table = _tables.GetDataTable<DRUIForm>()!;
        if (rows >= 0)
        {
            Assert.True(succeeded, $"{what}: {message}");
            Assert.Equal(rows, table.Count);
            return;
        }
        Assert.False(succeeded, what);
        Assert.Contains(error, message);
    }

    /// <summary>
    /// The length bytes 80 80 80 80 07 decode to 7 × 2^28 = 1,879,048,192, a valid positive int, so
    /// only a comparison with the bytes left in the record can refuse it early.
    /// </summary>
    [Fact]
    public void A_text_length_far_beyond_its_record_is_refused_before_any_buffer_is_made_for_it()
    {
        // Two gigabytes announced inside a record of eight bytes.
        Write("GameMain/DataTables/UIForm.bytes", Framed([0x01, 0x80, 0x80, 0x80, 0x80, 0x07, (byte)'a', (byte)'b']));
        // Read after the file is written, so the test's own input is not counted. The counter
        // covers the calling thread, which also steps the frames, and it does not drop when
        // garbage is collected.
        var before = GC.GetAllocatedBytesForCurrentThread();

        _tables.LoadDataTable("UIForm", AssetUtility.GetDataTableAsset("UIForm", true), null);
        var (succeeded, message) = NextOutcome();

        Assert.False(succeeded);
        Assert.Contains("record 1", message);
        // The 64 MiB limit leaves ample room for the allocations of the stepped frames, yet lies
        // far below the announced length.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024 * 1024, "the reader made a buffer for the announced length");
    }

    private void Write(string assetPath, byte[] bytes)
    {
        var full = Path.Combine(_assets, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    // The file is read on the thread pool, so the bound is wall-clock time; the frames are fixed steps.
    private (bool Succeeded, string Error) NextOutcome()
    {
        var watch = Stopwatch.StartNew();
        while (_outcomes.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(10)) _engine.StepFrame(1f / 60f);
        // Fails on an empty list, which means the ten seconds ran out, and also when a load has
        // raised more than one outcome.
        return Assert.Single(_outcomes);
    }
}
