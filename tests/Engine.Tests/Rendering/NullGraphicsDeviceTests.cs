/*
 * Pins down how NullGraphicsDevice stands in for a real device when nothing is drawn. It still
 * reads image headers, refuses bad data, hands out handles, counts live resources and measures
 * text, so code running on it gets usable answers. Each test creates its own device, so handles
 * and counts start fresh.
 */
using System.Numerics;
using Cobble.Platform.Null;
using Cobble.Rendering;

namespace Cobble.Tests.Rendering;

public class NullGraphicsDeviceTests
{
    /// <summary>
    /// A PNG stores its size big-endian: 513 is the bytes 0, 0, 2, 1, and reading the low two the
    /// wrong way round would give 258.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    // Sizes above one byte catch a wrong byte order in the header.
    [InlineData(513, 7)]
    [InlineData(70000, 1)]
    public void Texture_size_comes_from_the_png_header(int width, int height)
    {
        using var device = new NullGraphicsDevice();

        var texture = device.LoadTexture(TestPng.Encode(width, height), "test");

        Assert.True(texture.IsValid);
        Assert.Equal(new Vector2(width, height), device.GetTextureSize(texture));
    }

    /// <summary>
    /// The rows are no data at all, a PNG signature cut off before the size, and text whose first
    /// bytes are not the signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Data_that_is_not_an_image_is_refused(byte[] data)
    {
        using var device = new NullGraphicsDevice();
        Assert.Throws<InvalidDataException>(() => device.LoadTexture(data, "broken"));
    }

    [Fact]
    public void Handles_are_distinct_and_released_ones_are_forgotten()
    {
        using var device = new NullGraphicsDevice();
        var a = device.LoadTexture(TestPng.Encode(4, 4), "a");
        var b = device.CreateTexture(2, 3, new byte[2 * 3 * 4], "b");
        var mesh = device.UploadMesh(ProceduralMeshes.Box(Vector3.One, Color.White));
        var font = device.LoadFont([1, 2, 3], 16, [65], "font");

        // Ids are unique across textures, meshes and fonts, not just within one kind, and zero is
        // not given to a loaded resource.
        Assert.Equal(4, new[] { a.Id, b.Id, mesh.Id, font.Id }.Distinct().Count());
        Assert.All(new[] { a.Id, b.Id, mesh.Id, font.Id }, id => Assert.NotEqual(0, id));
        Assert.Equal(new Vector2(2, 3), device.GetTextureSize(b));

        device.ReleaseTexture(a);
        device.ReleaseMesh(mesh);
        // A released texture reports zero size instead of throwing. The one texture still counted
        // is b; the loaded font does not add to that count.
        Assert.Equal(Vector2.Zero, device.GetTextureSize(a));
        Assert.Equal(1, device.LiveTextureCount);
        Assert.Equal(0, device.LiveMeshCount);
        // Four bytes per pixel make 2 × 2 × 4 = 16, so 15 is one short.
        Assert.Throws<ArgumentException>(() => device.CreateTexture(2, 2, new byte[15], "short"));
    }

    /// <summary>
    /// At size 20 a narrow glyph is 11 wide and a full-width one 20. Spacing goes between glyphs
    /// only: "abc" with spacing 2 is 33 + 2 × 2 = 37.
    /// </summary>
    [Theory]
    [InlineData("abc", 0f, 3 * 11f)]
    [InlineData("abc", 2f, 3 * 11f + 2 * 2f)]
    [InlineData("公交车", 0f, 3 * 20f)]
    [InlineData("버스", 1f, 2 * 20f + 1f)]
    [InlineData("Bus 巴士", 0f, 4 * 11f + 2 * 20f)]
    // A supplementary-plane ideograph is two chars but one glyph.
    [InlineData("\U00020000", 0f, 20f)]
    public void Measured_width_treats_cjk_and_hangul_as_full_width(string text, float spacing, float width)
    {
        using var device = new NullGraphicsDevice();
        var size = device.MeasureText(default, text, 20f, spacing);
        Assert.Equal(width, size.X, 1e-3f);
        Assert.Equal(20f, size.Y);
    }

    [Fact]
    public void Headless_device_has_a_fixed_virtual_size_and_never_captures()
    {
        using var device = new NullGraphicsDevice(800, 600);
        // The request is recorded, but Width and Height keep the constructor's values.
        device.SetWindowSize(1920, 1080);

        Assert.True(device.IsHeadless);
        Assert.Equal((800, 600), (device.Width, device.Height));
        Assert.Equal((1920, 1080), device.RequestedWindowSize);
        Assert.False(device.SaveScreenshot(Path.Combine(Path.GetTempPath(), "never.png")));
    }
}
