/*
 * Checks HostPainter's line wrapping on English, Chinese and mixed text with line breaks, using a
 * null graphics device and no font.
 */
using BusCity.Desktop.Host;
using Cobble.Platform.Null;

namespace BusCity.Desktop.Tests.Host;

public sealed class HostPainterTests
{
    [Theory]
    [InlineData("The game can only be used once you agree to the privacy policy. You can still agree, or quit the game.")]
    [InlineData("您需要同意隐私政策才能使用本游戏。您可以重新考虑并点击“同意”，或者退出游戏。")]
    [InlineData("Item: 宝石 Gems\nDescription: sixty shiny gems for the bus\n\nOrder: order-9")]
    public void Wrapped_lines_fit_the_width_keep_words_whole_and_lose_no_text(string text)
    {
        var painter = new HostPainter();
        painter.Begin(new NullGraphicsDevice(), font: null);
        var lines = new List<(int Start, int Length)>();
        const float width = 200f;

        // Wrap reports each line as a start and length within the original text, so the test can
        // look at the characters on either side of a break.
        painter.Wrap(text, width, 20f, lines);

        Assert.True(lines.Count > 1);
        foreach (var (start, length) in lines)
        {
            Assert.True(painter.Measure(text.AsSpan(start, length), 20f).X <= width, text.Substring(start, length));
            // A line never ends inside a word that the next line goes on with.
            var end = start + length;
            // Only ASCII letters count as parts of a word here, so Chinese text may break between
            // any two characters.
            if (end < text.Length && char.IsAsciiLetter(text[end])) Assert.False(char.IsAsciiLetter(text[end - 1]), text.Substring(start, length));
        }
        var kept = string.Concat(lines.Select(l => text.Substring(l.Start, l.Length)));
        // Spaces are ignored on both sides because wrapping may drop them at a break. Newlines are
        // removed only from the expected text, so a line that contained one would fail.
        Assert.Equal(text.Replace(" ", "").Replace("\n", ""), kept.Replace(" ", ""));
    }
}
