/*
 * Runs the start-up on a copy of the assets without the main font and inspects the message and
 * quit label of the error screen it ends on. RunWithoutTheFont does the run and can swap the
 * source of the notice font for its duration. The last test needs no run: it reads the notice
 * font's character map with Cmap and compares it with the texts the screen can show.
 */
using System.Buffers.Binary;
using Cobble.UI;
using Trellis.Localization;

namespace TesselGame.Tests.Chain;

/// <summary>
/// With the main font gone the start-up ends on the error screen, which says that the font is what failed and
/// still reads: in the notice font inside the assembly, or else in English, which the built-in font draws.
/// </summary>
[Collection(Shell.ShellCollection.Name)]
public sealed class LaunchErrorScreenTests
{
    private const string Font = "GameMain/Fonts/FontMain-CN.ttf";

    /// <summary>
    /// Leaving the argument out keeps the screen's own notice font, while passing a function that
    /// returns null plays the case of having none. The two texts are returned after the host is
    /// disposed of, so callers just read their properties.
    /// </summary>
    private static (UiText Message, UiText Label) RunWithoutTheFont(Func<byte[]?>? noticeFont = null)
    {
        // NoticeFont is static and outlives the run, so the finally block puts it back even when
        // an assertion fails. Tests of one xUnit collection do not run in parallel, which keeps
        // the swap from reaching others in it.
        var before = LaunchErrorScreen.NoticeFont;
        if (noticeFont != null) LaunchErrorScreen.NoticeFont = noticeFont;
        try
        {
            using var assets = new AssetsCopy();
            assets.Remove(Font);
            using var host = new ChainHost(assetsRoot: assets.Root);
            host.LoadLauncher();
            host.RunUntil(() => host.Engine.Find(LaunchErrorScreen.ObjectName) != null);
            // The screen's object can be found before its content has been checked by anyone, so
            // half a second of frames runs before the texts are taken.
            host.RunFor(0.5f);
            var screen = host.Engine.Find(LaunchErrorScreen.ObjectName)!;
            return (screen.FindChild("Message")!.GetComponent<UiText>()!, screen.FindChild("Quit/Label")!.GetComponent<UiText>()!);
        }
        finally
        {
            LaunchErrorScreen.NoticeFont = before;
        }
    }

    [Fact]
    public void The_notice_names_the_missing_font_and_draws_with_the_font_inside_the_assembly()
    {
        var (message, label) = RunWithoutTheFont();
        Assert.Equal("FontNotice", message.Font?.Name);
        // The same font object on both texts shows that the button label is covered too, not just
        // the message.
        Assert.Same(message.Font, label.Font);
        Assert.Contains("FontMain-CN.ttf", message.Text);
    }

    [Fact]
    public void Without_any_font_that_can_draw_it_the_notice_is_english()
    {
        var (message, label) = RunWithoutTheFont(() => null);
        Assert.Equal(LaunchErrorScreen.MessageIn(Language.English, LaunchFailure.MainFont), message.Text);
        Assert.Equal("Quit", label.Text);
    }

    [Fact]
    public void The_notice_font_has_every_character_of_every_notice()
    {
        var font = LaunchErrorScreen.NoticeFont();
        Assert.NotNull(font);
        var covered = Cmap(font!);
        var missing = new SortedSet<string>();
        // A language added to the error screen has to be added here as well, or its characters go
        // unchecked. Unspecified covers the text shown when no language is known.
        foreach (var language in new[] { Language.ChineseSimplified, Language.ChineseTraditional, Language.English, Language.Korean, Language.Unspecified })
        {
            var texts = Enum.GetValues<LaunchFailure>().Select(f => LaunchErrorScreen.Message(language, f)).Append(LaunchErrorScreen.QuitLabel(language));
            // Runes keep a surrogate pair together as one code point, the unit in which the map is
            // keyed. Spaces and control characters such as line breaks need no glyph and are
            // passed over.
            foreach (var rune in string.Concat(texts).EnumerateRunes())
                if (rune.Value > ' ' && !covered.Contains(rune.Value)) missing.Add(rune.ToString());
        }
        Assert.True(missing.Count == 0, $"run tools/NoticeFont/make-notice-font.sh: the notice font lacks {string.Join(' ', missing)}");
    }

    // The code points of a TrueType font's character map (formats 4 and 12, which the main font uses).
    private static HashSet<int> Cmap(byte[] ttf)
    {
        var set = new HashSet<int>();
        var span = ttf.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // The table directory starts after a 12-byte header and has 16-byte entries: a
            // four-letter tag, a checksum, the offset read here from byte 8, and a length.
            var entry = span[(12 + 16 * i)..];
            if (System.Text.Encoding.ASCII.GetString(entry[..4]) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
        }
        Assert.True(cmap >= 0, "no character map");
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        for (var i = 0; i < subtables; i++)
        {
            // Subtable records are 8 bytes long and start 4 bytes into the map. Their offsets
            // count from the start of the map, not of the file. The results of the subtables are
            // merged into one set.
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(cmap + 4 + 8 * i + 4)..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
            if (format == 4)
            {
                // The font stores twice the segment count. Four parallel arrays follow, with two
                // padding bytes after the first: with 3 segments, ends lie at 14, starts at 22,
                // deltas at 28 and offsets at 34 from the subtable.
                var segments = BinaryPrimitives.ReadUInt16BigEndian(span[(at + 6)..]) / 2;
                var ends = at + 14;
                var starts = ends + 2 * segments + 2;
                var deltas = starts + 2 * segments;
                var offsets = deltas + 2 * segments;
                for (var s = 0; s < segments; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + 2 * s)..]);
                    int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + 2 * s)..]);
                    var delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + 2 * s)..]);
                    int offset = BinaryPrimitives.ReadUInt16BigEndian(span[(offsets + 2 * s)..]);
                    // The closing segment of format 4 ends at 0xFFFF, which is a terminator and
                    // not a character, so it is left out.
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With a zero offset the glyph is the code plus a signed delta, wrapped to
                        // 16 bits: code 19968 with delta -19900 gives glyph 68. Otherwise the
                        // offset counts in bytes from its own place in the offsets array. Glyph 0
                        // means the font has no drawing for the code.
                        var glyph = offset == 0
                            ? (c + delta) & 0xFFFF
                            : BinaryPrimitives.ReadUInt16BigEndian(span[(offsets + 2 * s + offset + 2 * (c - start))..]);
                        if (glyph != 0) set.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                var groups = BinaryPrimitives.ReadUInt32BigEndian(span[(at + 12)..]);
                for (var g = 0; g < groups; g++)
                {
                    // Groups are 12 bytes each after a 16-byte header and start with their first
                    // and last code point, both inclusive. The codes are 32 bits wide, so
                    // characters beyond 0xFFFF are found here.
                    var group = span[(at + 16 + 12 * g)..];
                    var start = BinaryPrimitives.ReadUInt32BigEndian(group);
                    var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                    for (var c = start; c <= end; c++) set.Add((int)c);
                }
            }
        }
        return set;
    }
}
