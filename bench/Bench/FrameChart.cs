/*
 * Builds the SVG text in one pass and writes it to disk at the end. Both axis ranges are fixed
 * first from all series together, since the local functions X and Y turn data values into pixels
 * with them. Later elements paint over earlier ones, so the dots lie above the axes and the fps
 * lines.
 */
using System.Globalization;
using System.Text;

namespace Cobble.Bench;

/// <summary>
/// Writes the frame-time-against-triangles chart as an SVG image: one dot per measured frame (triangles sent on
/// the x axis, the engine's frame time on the y axis) for each run, with the 120 and 60 fps lines.
/// </summary>
internal static class FrameChart
{
    /// <summary>
    /// Triangles[i] and FrameMs[i] must describe the same frame; Colour goes into the SVG as given.
    /// </summary>
    public sealed record Series(string Name, string Colour, double[] Triangles, double[] FrameMs);

    public static void Write(string path, string title, IReadOnlyList<Series> series)
    {
        const int W = 760, H = 440, L = 64, R = 20, T = 40, B = 52;
        var maxX = Math.Max(1000, series.SelectMany(s => s.Triangles).DefaultIfEmpty(0).Max() * 1.1);
        // The axis top is about the 99th percentile of the pooled frame times plus 15 %, held
        // within 20 to 120 ms, so a few spikes don't flatten the rest: 30 ms gives 34.5. With no
        // samples it is 20.
        var maxY = Math.Max(20, Math.Min(120, series.SelectMany(s => s.FrameMs).DefaultIfEmpty(0).OrderBy(v => v).Skip((int)(series.Sum(s => s.FrameMs.Length) * 0.99)).FirstOrDefault() * 1.15));
        var inv = CultureInfo.InvariantCulture;
        double X(double v) => L + v / maxX * (W - L - R);
        // SVG's y grows downwards, hence the subtraction: 0 ms lands at 388 and maxY at 40. Slower
        // frames are clamped to the top edge, not left out.
        double Y(double v) => H - B - Math.Min(v, maxY) / maxY * (H - T - B);
        var svg = new StringBuilder();
        svg.Append(inv, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{W}\" height=\"{H}\" font-family=\"sans-serif\" font-size=\"12\">");
        svg.Append(inv, $"<rect width=\"{W}\" height=\"{H}\" fill=\"white\"/>");
        svg.Append(inv, $"<text x=\"{L}\" y=\"22\" font-size=\"14\">{Escape(title)}</text>");
        // Axes with ticks.
        svg.Append(inv, $"<line x1=\"{L}\" y1=\"{H - B}\" x2=\"{W - R}\" y2=\"{H - B}\" stroke=\"black\"/><line x1=\"{L}\" y1=\"{T}\" x2=\"{L}\" y2=\"{H - B}\" stroke=\"black\"/>");
        // Wider ranges get wider steps to keep the labels apart: a maxX of 45,000 gives ticks each
        // 10,000, from 0k to 40k.
        var xStep = maxX > 60_000 ? 20_000 : maxX > 30_000 ? 10_000 : 5_000;
        for (var x = 0.0; x <= maxX; x += xStep)
            svg.Append(inv, $"<line x1=\"{X(x):0.#}\" y1=\"{H - B}\" x2=\"{X(x):0.#}\" y2=\"{H - B + 5}\" stroke=\"black\"/><text x=\"{X(x):0.#}\" y=\"{H - B + 18}\" text-anchor=\"middle\">{x / 1000:0}k</text>");
        var yStep = maxY > 60 ? 20 : maxY > 30 ? 10 : 5;
        for (var y = 0.0; y <= maxY; y += yStep)
            svg.Append(inv, $"<line x1=\"{L - 5}\" y1=\"{Y(y):0.#}\" x2=\"{L}\" y2=\"{Y(y):0.#}\" stroke=\"black\"/><text x=\"{L - 8}\" y=\"{Y(y) + 4:0.#}\" text-anchor=\"end\">{y:0}</text>");
        svg.Append(inv, $"<text x=\"{(L + W - R) / 2}\" y=\"{H - 12}\" text-anchor=\"middle\">triangles sent in the frame</text>");
        svg.Append(inv, $"<text x=\"16\" y=\"{(T + H - B) / 2}\" text-anchor=\"middle\" transform=\"rotate(-90 16 {(T + H - B) / 2})\">frame time (ms)</text>");
        foreach (var (fps, ms) in new[] { (120, 1000.0 / 120), (60, 1000.0 / 60) })
            if (ms <= maxY)
                svg.Append(inv, $"<line x1=\"{L}\" y1=\"{Y(ms):0.#}\" x2=\"{W - R}\" y2=\"{Y(ms):0.#}\" stroke=\"#888\" stroke-dasharray=\"4 3\"/><text x=\"{W - R - 4}\" y=\"{Y(ms) - 4:0.#}\" text-anchor=\"end\" fill=\"#555\">{fps} fps</text>");
        var legendY = T + 6;
        foreach (var s in series)
        {
            // Stops at the shorter array, so a value without its partner is not drawn.
            for (var i = 0; i < Math.Min(s.Triangles.Length, s.FrameMs.Length); i++)
                svg.Append(inv, $"<circle cx=\"{X(s.Triangles[i]):0.#}\" cy=\"{Y(s.FrameMs[i]):0.#}\" r=\"1.6\" fill=\"{s.Colour}\" fill-opacity=\"0.45\"/>");
            svg.Append(inv, $"<circle cx=\"{L + 16}\" cy=\"{legendY}\" r=\"4\" fill=\"{s.Colour}\"/><text x=\"{L + 26}\" y=\"{legendY + 4}\">{Escape(s.Name)}</text>");
            legendY += 16;
        }
        svg.Append("</svg>");
        // The full path gives a bare file name a parent folder too; CreateDirectory throws on an
        // empty string.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, svg.ToString());
    }

    /// <summary>
    /// The ampersand goes first, or the one in "&amp;lt;" would be escaped again.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);
}
