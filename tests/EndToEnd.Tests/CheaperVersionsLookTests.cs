using System.Globalization;
using System.Text.RegularExpressions;
using Cobble.EndToEnd.Support;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>
/// The cheaper versions keep the look: the real game saves the same moment of a dense level once as it is normally
/// drawn (far blocks, vehicles and round shapes in cheaper versions, specks left out) and once with every renderer
/// in its full version, and the two pictures must be nearly the same while the normal one sent clearly fewer
/// triangles. Two normal runs differ in about 0.4% of their pixels (leaves, the bus settling on its springs);
/// a far block without a wall or in a wrong colour changes several percent.
/// </summary>
public sealed partial class CheaperVersionsLookTests(ITestOutputHelper output)
{
    /// <summary>A channel may differ by this much (of 255) before a pixel counts as changed: shading and edge noise.</summary>
    private const int ColourTolerance = 24;

    /// <summary>At most this share of the pixels may change: well above two normal runs' noise, below a broken far version.</summary>
    private const double MaxChangedShare = 0.015;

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
        Assert.True(normal.Triangles < full.Triangles * 0.9,
            $"level {level}: the normal frame sent {normal.Triangles} triangles, the full one {full.Triangles}");
        var changed = normal.Picture.ShareDifferingFrom(full.Picture, ColourTolerance);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: {changed:P2} of the pixels differ"));
        Assert.True(changed < MaxChangedShare,
            string.Create(CultureInfo.InvariantCulture, $"level {level}: {changed:P2} of the pixels differ between the normal and the full-detail frame"));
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
