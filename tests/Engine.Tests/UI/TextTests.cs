/*
 * Checks UiText line breaking, alignment and the reuse of measured lines. Each test puts one label
 * in a box of known size, steps a frame so that layout and drawing happen, then reads the label's
 * Lines or the draws recorded by the rig's device. Expected positions follow from the device's
 * fixed character widths, so they do not depend on a real font.
 */
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class TextTests
{
    // The null device measures 0.55 of the size per Latin character and the full size per CJK or
    // Hangul one: at size 20 that is 11 and 20 pixels.
    [Theory]
    [InlineData("hello world foo", 120, true, "hello|world foo")]
    [InlineData("你好世界。再见", 80, true, "你好世|界。再见")]
    [InlineData("「你好」世界", 60, true, "「你|好」世|界")]
    [InlineData("abcdefghij", 50, true, "abcd|efgh|ij")]
    [InlineData("안녕하세요 여러분", 140, true, "안녕하세요|여러분")]
    [InlineData("Bus 12路公交车", 100, true, "Bus 12路|公交车")]
    [InlineData("one\ntwo three", 20, false, "one|two three")]
    [InlineData("line\n\nafter gap", 400, true, "line||after gap")]
    public void Lines_break_where_each_script_allows(string text, float width, bool wrap, string expected)
    {
        using var rig = new UiRig();
        var label = rig.AddBox(rig.AddCanvas(), 0, 0, width, 200).Owner.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = 20;
        label.WordWrap = wrap;
        rig.Frame();

        Assert.Equal(expected, string.Join("|", label.Lines.Select(l => text.Substring(l.Start, l.Length))));
    }

    /// <summary>
    /// "abcd" is 44 px wide and 20 high in a box of 200 by 100 at (100,100). Centred, x is 100 +
    /// (200 - 44) / 2 = 178 and y is 100 + (100 - 20) / 2 = 140; at the far edges they are 256 and
    /// 180.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100, 100)]
    [InlineData(TextAlignment.Top, 178, 100)]
    [InlineData(TextAlignment.Center, 178, 140)]
    [InlineData(TextAlignment.Right, 256, 140)]
    [InlineData(TextAlignment.BottomLeft, 100, 180)]
    [InlineData(TextAlignment.BottomRight, 256, 180)]
    public void Alignment_places_the_text_in_its_box(TextAlignment alignment, float x, float y)
    {
        using var rig = new UiRig();
        var label = rig.AddBox(rig.AddCanvas(), 100, 100, 200, 100).Owner.AddComponent<UiText>();
        label.Text = "abcd";
        label.FontSize = 20;
        label.Alignment = alignment;
        rig.Frame();

        var draw = rig.Device.Draws.Single();
        Assert.Equal(("abcd", x, y), (draw.Text, draw.Dest.X, draw.Dest.Y));
    }

    [Fact]
    public void Lines_are_measured_again_only_when_text_or_width_change()
    {
        using var rig = new UiRig();
        var label = rig.AddBox(rig.AddCanvas(), 0, 0, 300, 200).Owner.AddComponent<UiText>();
        label.Text = "Next stop: Central Station";
        label.LineSpacing = 1.5f;
        rig.Frame();
        Assert.Equal(["Next stop: Central", "Station"], rig.Device.Draws.Select(d => d.Text));
        // The second line sits one line height down: the default size of 24 times the spacing of
        // 1.5 is 36.
        Assert.Equal([0f, 36f], rig.Device.Draws.Select(d => d.Dest.Y));

        // The counter is cleared after the first layout, so a count of zero over five frames
        // proves that the lines were reused.
        rig.Device.MeasureCalls = 0;
        rig.Frame(5);
        Assert.Equal(0, rig.Device.MeasureCalls);

        label.Text = "Terminus";
        rig.Frame();
        Assert.NotEqual(0, rig.Device.MeasureCalls);
        Assert.Equal(["Terminus"], rig.Device.Draws.Select(d => d.Text));

        rig.Device.MeasureCalls = 0;
        // Resize steps a frame itself, so the new measuring has already happened when the counter
        // is read.
        rig.Resize(640, 360);
        Assert.NotEqual(0, rig.Device.MeasureCalls);
    }
}
