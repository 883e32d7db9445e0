/*
 * Covers how FontAsset gathers characters and builds fonts on the device. Labels add their
 * characters to the font they use, and a frame builds one device font for each pixel size in use,
 * carrying the characters seen so far. A new character rebuilds those sizes and releases the old
 * fonts. The tests read the loads, releases and live count kept by the recording device.
 */
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class FontAssetTests
{
    private static readonly byte[] FakeTtf = [0, 1, 0, 0];

    /// <summary>
    /// Leaving font null makes the label draw with the rig's DefaultFont, so a test that does so
    /// has to set one.
    /// </summary>
    private static UiText AddLabel(UiRig rig, Canvas canvas, string text, float size = 20, FontAsset? font = null)
    {
        var label = rig.AddBox(canvas, 0, 0, 400, 100, "label").Owner.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Font = font;
        return label;
    }

    [Fact]
    public void New_characters_in_texts_rebuild_the_font_once_per_frame_with_everything_seen()
    {
        using var rig = new UiRig();
        var font = new FontAsset(rig.Device, FakeTtf, "Main");
        rig.UI.DefaultFont = font;
        var canvas = rig.AddCanvas();
        var a = AddLabel(rig, canvas, "你好 Hi");
        AddLabel(rig, canvas, "안녕", font: font);
        rig.Frame();

        var load = Assert.Single(rig.Device.FontLoads);
        Assert.Equal(24, load.PixelSize);
        // The last three characters appear in no label, so the font must carry them from the
        // start.
        foreach (var c in "你好안녕Hi。」…")
            Assert.Contains((int)c, load.Codepoints);
        Assert.True(font.Contains('你') && font.Contains('녕'));
        Assert.Equal(load.Handle, rig.Device.Draws.First(d => d.Kind == "text").Font);

        // Same characters: nothing to build.
        a.Text = "Hi 你好";
        rig.Frame(3);
        Assert.Single(rig.Device.FontLoads);

        // One new character: one rebuild carrying old and new, the old atlas released.
        a.Text = "你们好";
        rig.Frame();
        Assert.Equal(2, rig.Device.FontLoads.Count);
        var rebuilt = rig.Device.FontLoads[^1].Codepoints;
        Assert.Contains((int)'们', rebuilt);
        // This character comes from the other label, which did not change: a rebuild keeps what
        // was seen before.
        Assert.Contains((int)'녕', rebuilt);
        Assert.Equal(1, rig.Device.FontReleases);
        Assert.Equal(1, rig.Device.LiveFontCount);
        Assert.Equal(rig.Device.FontLoads[^1].Handle, rig.Device.Draws.First(d => d.Kind == "text").Font);

        font.Dispose();
        Assert.Equal(0, rig.Device.LiveFontCount);
    }

    [Fact]
    public void Characters_outside_the_planes_of_ucs2_count_once_and_control_characters_not_at_all()
    {
        using var rig = new UiRig();
        var font = new FontAsset(rig.Device, FakeTtf, "Main");
        // A new font already holds characters, so the test compares against this count instead of
        // zero.
        var before = font.CodepointCount;

        // The character is U+20000, stored as two chars. Both occurrences together must add one
        // codepoint, not two or four, and the newline and tab none.
        font.AddCharacters("𠀀\n\t𠀀");

        Assert.Equal(before + 1, font.CodepointCount);
        Assert.True(font.Contains(0x20000));
        Assert.False(font.Contains('\n'));
    }

    /// <summary>
    /// The drawn size is the font size times the canvas scale, and the built size is the next one
    /// up among 16, 24, 48 and 96. At 2560x1440 the scale is 2, so 20 is drawn at 40 from the 48
    /// font; at 640x360, 30 is drawn at 15 from the 16 font. Above 96 the 96 font is used and
    /// stretched, as with 120.
    /// </summary>
    [Theory]
    [InlineData(20f, 1280, 720, 24, 20f)]
    [InlineData(16f, 1280, 720, 16, 16f)]
    [InlineData(17f, 1280, 720, 24, 17f)]
    [InlineData(20f, 2560, 1440, 48, 40f)]
    [InlineData(30f, 640, 360, 16, 15f)]
    [InlineData(120f, 1280, 720, 96, 120f)]
    public void Fonts_are_built_at_the_fixed_size_above_the_drawn_size(float fontSize, int width, int height, int built, float drawn)
    {
        using var rig = new UiRig(width, height);
        var font = new FontAsset(rig.Device, FakeTtf, "Main");
        AddLabel(rig, rig.AddCanvas(), "Stop", fontSize, font);
        rig.Frame();

        Assert.Equal(built, Assert.Single(rig.Device.FontLoads).PixelSize);
        Assert.Equal(drawn, rig.Device.Draws.Single(d => d.Kind == "text").Size, 3);
    }

    [Fact]
    public void Each_size_in_use_is_built_once_and_all_are_rebuilt_for_new_characters()
    {
        using var rig = new UiRig();
        var font = new FontAsset(rig.Device, FakeTtf, "Main");
        var canvas = rig.AddCanvas();
        AddLabel(rig, canvas, "small", 14, font);
        var big = AddLabel(rig, canvas, "big", 40, font);
        rig.Frame(2);
        // Size 14 uses the 16 font and 40 the 48 font. The second frame builds nothing more.
        Assert.Equal([16, 48], rig.Device.FontLoads.Select(l => l.PixelSize).Order());

        big.Text = "终点站";
        rig.Frame();
        // Only the big label changed, yet both sizes are built again, since they share one
        // character set. The two old fonts are released, leaving two alive.
        Assert.Equal([16, 16, 48, 48], rig.Device.FontLoads.Select(l => l.PixelSize).Order());
        Assert.Equal(2, rig.Device.LiveFontCount);
    }
}
