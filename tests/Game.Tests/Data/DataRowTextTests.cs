/*
 * Checks how a tab-separated line becomes a typed row, and how a bad line is refused. Parse
 * handles the lines that must succeed; the failing cases call ParseDataRow directly to see the
 * exception. The last test goes through a DataTable, which reports the same failure as false
 * instead of throwing.
 */
namespace TesselGame.Tests.Data;

/// <summary>The text form of the app's rows: tab-separated columns, quotes stripped, invariant numbers, bool words.</summary>
public sealed class DataRowTextTests
{
    private static T Parse<T>(string line) where T : DataRowBase, new()
    {
        var row = new T();
        Assert.True(row.ParseDataRow(line, null));
        return row;
    }

    [Fact]
    public void A_UISound_line_skips_the_leading_column_and_the_remark()
    {
        // The leading tab makes column 0 empty. The id is column 1, the remark in column 2 is
        // ignored, and the fields go on from column 3.
        var row = Parse<DRUISound>("\t10001\tremark\tClick\t0\t1.0");

        Assert.Equal((10001, "Click", 0, 1.0f), (row.Id, row.AssetName, row.Priority, row.Volume));
    }

    [Fact]
    public void A_Sound_line_has_nine_columns_in_field_order()
    {
        var row = Parse<DRSound>("\t4\tengine\tbus_engine\t7\tTrue\t0.6\t0.25\t40.5");

        Assert.Equal((4, "bus_engine", 7, true), (row.Id, row.AssetName, row.Priority, row.Loop));
        Assert.Equal((0.6f, 0.25f, 40.5f), (row.Volume, row.SpatialBlend, row.MaxDistance));
    }

    [Theory]
    [InlineData("\t101\tconsent\tPrivacyForm\tDefault\tFalse\tTrue")]
    [InlineData("\"\"\t\"101\"\t\"consent\"\t\"PrivacyForm\"\t\"Default\"\t\"False\"\t\"True\"")]
    // Doubled quotes, and quotes at one end only.
    [InlineData("\t\"\"101\"\"\tconsent\t\"PrivacyForm\t\"Default\"\"\tFalse\"\t\"True")]
    public void UIForm_columns_read_the_same_with_or_without_quotes_around_them(string line)
    {
        // Quotes are stripped from both ends of a column separately and however many there are, so
        // an unmatched one does no harm: ""101"" still reads as 101.
        var row = Parse<DRUIForm>(line);

        Assert.Equal((101, "PrivacyForm", "Default", false, true),
            (row.Id, row.AssetName, row.UIGroupName, row.AllowMultiInstance, row.PauseCoveredUIForm));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("  True ", true)]
    [InlineData("fAlSe", false)]
    [InlineData("False  ", false)]
    public void Bool_columns_take_the_words_in_any_case_with_blanks_around(string word, bool expected)
    {
        var row = Parse<DRSound>($"\t1\thorn\tbus_horn\t0\t{word}\t1\t1\t60");

        Assert.Equal(expected, row.Loop);
    }

    [Theory]
    [InlineData("", "columns")]
    [InlineData("\t10001\tremark\tClick\t0", "columns")]
    [InlineData("\tten\tremark\tClick\t0\t1.0", "column 1 (Id)")]
    [InlineData("\t10001\tremark\tClick\thigh\t1.0", "column 4 (Priority)")]
    [InlineData("\t10001\tremark\tClick\t0\t1,0", "column 5 (Volume)")]
    [InlineData("\t10001\tremark\tClick\t2.5\t1.0", "column 4 (Priority)")]
    public void A_line_that_does_not_parse_fails_with_the_column_it_stopped_at(string line, string fragment)
    {
        // Columns are counted from zero including the empty first one, which makes the id column
        // 1. A line with too few columns fails on their count; 1,0 fails because only a point
        // separates decimals, and 2.5 because Priority is an integer.
        var error = Assert.Throws<FormatException>(() => new DRUISound().ParseDataRow(line, null));

        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("yes")]
    [InlineData("")]
    public void Bool_columns_refuse_anything_but_the_two_words(string word)
    {
        // The other columns are valid, so the word under test is what causes the failure. Neither
        // 1 nor an empty column stands for a bool.
        Assert.Throws<FormatException>(() => new DRUIForm().ParseDataRow($"\t1\tdialog\tDialogForm\tDialog\t{word}\tTrue", null));
    }

    [Fact]
    public void A_refused_line_is_reported_by_the_store_and_adds_no_row()
    {
        var table = new Trellis.DataTables.DataTable<DRScene>();

        Assert.False(table.AddDataRow("\t1\tmenu\tMainMenu\tnone", null));
        // This uses the same id as the refused line. Its success shows that the failed attempt
        // left no row behind to collide with.
        Assert.True(table.AddDataRow("\t1\tmenu\tMainMenu\t3", null));
        Assert.Equal(("MainMenu", 3), (table.GetDataRow(1)!.AssetName, table.GetDataRow(1)!.BackgroundMusicId));
    }
}
