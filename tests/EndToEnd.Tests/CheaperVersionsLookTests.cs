using System.Globalization;
using System.Text.RegularExpressions;
using Cobble.EndToEnd.Support;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>
/// The cheaper versions keep the look: the real game saves the same moment of a dense level once as it is normally
/// drawn (far blocks, vehicles and round shapes in cheaper versions, specks left out) and once with every renderer
/// in its full version, and the two pictures must be nearly the same while the normal one sent clearly fewer
/// triangles. Measured at this tolerance: two normal runs differ in up to 0.2% of their pixels (leaves, the bus
/// settling on its springs), the normal and full frames in up to 0.7%, both in at most 0.011% as changed areas. Far
/// houses without walls changed 0.12% (level 12) and 0.46% (level 15) as areas; far towers without walls 1.5%.
/// </summary>
public sealed partial class CheaperVersionsLookTests(ITestOutputHelper output)
{
    /// <summary>A channel may differ by this much (of 255) before a pixel counts as changed: shading and edge noise.</summary>
    private const int ColourTolerance = 16;

    /// <summary>At most this share of all pixels may change, outlines included.</summary>
    private const double MaxChangedShare = 0.015;

    /// <summary>
    /// At most this share may change as whole areas (see <see cref="Screenshot.ShareOfChangedAreas"/>): what a missing
    /// wall or a wrong colour gives, even far off in the fog, while outlines moved by a pixel or two do not count.
    /// </summary>
    private const double MaxChangedAreaShare = 0.0004;

    [SkippableTheory]
    [InlineData(12)]
    [InlineData(15)]
    public void A_normal_frame_looks_like_the_full_detail_frame_for_fewer_triangles(int level)
    {
        using var screen = VirtualScreen.TryStart();
        Skip.If(screen == null, VirtualScreen.LastError ?? "no virtual screen");
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");

        var normal = Shoot(screen!, dir.FullName, level, "normal");
        var full = Shoot(screen!, dir.FullName, level, "full");

        Assert.True(normal.Cheaper > 0, $"level {level}: the normal frame drew no cheaper version");
        Assert.Equal(0, full.Cheaper);
        // Wheels of far vehicles and specks under half a pixel are drawn in full detail too.
        Assert.True(full.Drawn > normal.Drawn, $"level {level}: full detail drew {full.Drawn} renderers, the normal frame {normal.Drawn}");
        Assert.True(normal.Triangles < full.Triangles * 0.9,
            $"level {level}: the normal frame sent {normal.Triangles} triangles, the full one {full.Triangles}");
        var changed = normal.Picture.ShareDifferingFrom(full.Picture, ColourTolerance);
        var areas = normal.Picture.ShareOfChangedAreas(full.Picture, ColourTolerance);
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"level {level}: {changed:P3} of the pixels differ between the normal and the full-detail frame, {areas:P3} as changed areas");
        output.WriteLine(figures);
        Assert.True(changed < MaxChangedShare && areas < MaxChangedAreaShare, figures);
    }

    private sealed record Frame(Screenshot Picture, int Drawn, int Cheaper, long Triangles);

    private Frame Shoot(VirtualScreen screen, string dir, int level, string detail)
    {
        var file = Path.Combine(dir, $"level{level}-{detail}.png");
        var result = GameProcess.Run(
            ["--level", level.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--detail", detail,
             "--screenshot-at", $"0.5={file}", "--run-for", "1.5"],
            screen.Display, Path.Combine(dir, detail), TimeSpan.FromSeconds(90));
        output.WriteLine(result.Output);
        Assert.False(result.TimedOut, "the game did not exit after --run-for");
        Assert.Equal(0, result.ExitCode);
        var line = SavedLine().Match(result.Output);
        Assert.True(line.Success, $"level {level} --detail {detail}: no screenshot line with the frame's figures");
        Assert.Equal(file, line.Groups["path"].Value);
        return new Frame(Screenshot.Load(file), Number(line, "drawn"), Number(line, "cheaper"),
            long.Parse(line.Groups["triangles"].Value, CultureInfo.InvariantCulture));
    }

    private static int Number(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"screenshot saved: (?<path>.+) \((?<drawn>\d+) renderers drawn, (?<cheaper>\d+) in a cheaper version, (?<triangles>\d+) triangles\)")]
    private static partial Regex SavedLine();
}
