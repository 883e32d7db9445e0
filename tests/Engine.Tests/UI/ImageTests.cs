/*
 * Checks the rectangles and colours that UiImage sends to the device for partial fills, preserved
 * aspect and rounded corners. Each test adds one image to a canvas at scale 1, so layout units
 * equal pixels, runs a frame and inspects the recorded draws.
 */
using Cobble.Rendering;
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// The pixel buffer needs four bytes per pixel. Its content stays all zero, because the tests
    /// look only at rectangles and tints.
    /// </summary>
    private static Texture MakeTexture(UiRig rig, int width, int height) =>
        new("sheet", rig.Device.CreateTexture(width, height, new byte[width * height * 4], "sheet"), width, height);

    /// <summary>
    /// The box and the texture are cropped by the same share. For Horizontal from End at 0.25, the
    /// box keeps 200 * 0.25 = 50 pixels starting at 300 - 50 = 250, and the texture keeps 16 of 64
    /// starting at 48. Vertical from Start fills upwards from the bottom edge, so y is 200 - 25 =
    /// 175. With None the amount is kept but has no effect.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0.25f, 0.25f, "100,100,50,100", "0,0,16,32")]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 0.25f, 0.25f, "250,100,50,100", "48,0,16,32")]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0.25f, 0.25f, "100,175,200,25", "0,24,64,8")]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0.25f, 0.25f, "100,100,200,25", "0,0,64,8")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 2f, 1f, "100,100,200,100", "0,0,64,32")]
    [InlineData(FillMethod.None, FillOrigin.Start, 0.5f, 0.5f, "100,100,200,100", "0,0,64,32")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, -1f, 0f, null, null)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, float.NaN, 0f, null, null)]
    public void Fill_clamps_its_amount_and_crops_the_texture_from_its_origin(
        FillMethod method, FillOrigin origin, float amount, float clamped, string? dest, string? source)
    {
        using var rig = new UiRig();
        var image = rig.AddImage(rig.AddCanvas(), 100, 100, 200, 100);
        image.Texture = MakeTexture(rig, 64, 32);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        rig.Frame();

        Assert.Equal(clamped, image.FillAmount);
        // A null dest marks an amount that clamps to zero, NaN included: no draw may be issued at
        // all, not even an empty one.
        if (dest == null)
        {
            Assert.Empty(rig.Device.Draws);
            return;
        }
        var draw = Assert.Single(rig.Device.Draws);
        Assert.Equal(Rect(dest), draw.Dest);
        Assert.Equal(Rect(source!), draw.Source);
    }

    [Fact]
    public void A_sprite_keeps_its_aspect_when_asked()
    {
        using var rig = new UiRig();
        var image = rig.AddImage(rig.AddCanvas(), 100, 100, 200, 100);
        image.Texture = MakeTexture(rig, 64, 32);
        image.SourceRect = new RectF(16, 0, 16, 32);
        // The source is 16x32, half as wide as it is high. In a box 100 high it becomes 50 wide
        // and is centred: 100 + (200 - 50) / 2 = 175.
        image.PreserveAspect = true;
        image.Color = new Color(255, 0, 0, 128);
        rig.Frame();

        var draw = Assert.Single(rig.Device.Draws);
        Assert.Equal(("texture", new RectF(175, 100, 50, 100), new RectF(16, 0, 16, 32), new Color(255, 0, 0, 128)),
            (draw.Kind, draw.Dest, draw.Source, draw.Color));
    }

    [Fact]
    public void A_rounded_panel_covers_its_box_once_without_the_corners()
    {
        using var rig = new UiRig();
        var image = rig.AddImage(rig.AddCanvas(), 100, 100, 200, 100);
        image.CornerRadius = 20;
        rig.Frame();

        var rects = rig.Device.Draws.Select(d => d.Dest).ToList();
        Assert.All(rects, r => Assert.True(r.X >= 100 && r.Y >= 100 && r.Right <= 300.001f && r.Bottom <= 200.001f, $"{r} leaves the box"));
        // Strips do not overlap, so translucent panels blend once.
        var area = rects.Sum(r => r.Width * r.Height);
        // The box area less what four corners of radius 20 cut away: 20000 - 343 is about 19657.
        // The range of 60 either way allows for strips that only approximate the curve.
        var expected = 200 * 100 - (4 - MathF.PI) * 20 * 20;
        Assert.InRange(area, expected - 60, expected + 60);
        // The point is about 27 pixels from the corner's centre at (120, 120), beyond the radius
        // of 20, so no strip may cover it.
        Assert.DoesNotContain(rects, r => r.Contains(new System.Numerics.Vector2(101, 101)));
    }

    /// <summary>
    /// Reads "x,y,width,height". float.Parse follows the current culture, so the test data keeps to
    /// whole numbers.
    /// </summary>
    private static RectF Rect(string text)
    {
        var v = text.Split(',').Select(float.Parse).ToArray();
        return new RectF(v[0], v[1], v[2], v[3]);
    }
}
