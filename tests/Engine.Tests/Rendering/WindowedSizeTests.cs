using Cobble.Platform.Raylib;

namespace Cobble.Tests.Rendering;

/// <summary>Leaving fullscreen must land on a window that fits the monitor with its frame.</summary>
public class WindowedSizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1600, 900, 2560, 1440, 1600, 900)]
    // Started fullscreen: the remembered size is the monitor itself.
    [InlineData(1920, 1080, 1920, 1080, 1280, 720)]
    [InlineData(1366, 768, 1366, 768, 1024, 576)]
    [InlineData(2000, 500, 1920, 1080, 1280, 720)]
    [InlineData(100, 80, 1920, 1080, 1280, 720)]
    // Monitor size unknown: trust what was remembered.
    [InlineData(1024, 768, 0, 0, 1024, 768)]
    public void Windowed_size_after_fullscreen(int rememberedWidth, int rememberedHeight, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), RaylibGraphicsDevice.WindowedSizeFor(rememberedWidth, rememberedHeight, monitorWidth, monitorHeight));
    }
}
