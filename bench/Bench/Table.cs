/*
 * Collects benchmark results row by row through Add; Print then measures the cells and writes them
 * as one aligned table, with the rows in the order they were added.
 */
using System.Globalization;

namespace Cobble.Bench;

/// <summary>The run's one table, printed as Markdown so it can go into the README as it stands.</summary>
internal sealed class Table
{
    public sealed record Row(string Measure, string Figure, string Detail, string Target, string Met);

    private readonly List<Row> _rows = [];

    public IReadOnlyList<Row> Rows => _rows;

    public void Add(string measure, string figure, string detail = "", string target = "", bool? met = null) =>
        _rows.Add(new Row(measure, figure, detail, target, met switch { true => "yes", false => "**no**", null => "" }));

    public void Print(TextWriter o)
    {
        string[] head = ["measure", "figure", "detail", "target", "met"];
        // Widths start at the header lengths and only grow, so the rows must all be measured
        // before the first line goes out.
        var widths = head.Select(h => h.Length).ToArray();
        foreach (var r in _rows)
        {
            string[] cells = [r.Measure, r.Figure, r.Detail, r.Target, r.Met];
            for (var i = 0; i < cells.Length; i++) widths[i] = Math.Max(widths[i], cells[i].Length);
        }
        void Line(string[] cells) => o.WriteLine("| " + string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i]))) + " |");
        Line(head);
        // The two extra dashes cover the spaces around a cell, so a width of 6 gives 8.
        o.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var r in _rows) Line([r.Measure, r.Figure, r.Detail, r.Target, r.Met]);
    }

    public static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
}
