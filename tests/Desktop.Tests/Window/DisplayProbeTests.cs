/*
 * Feeds the display probe made-up environment variables and a made-up open result, so its messages
 * can be checked without a real display.
 */
namespace BusCity.Desktop.Tests.Window;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, true, "DISPLAY is not set")]
    [InlineData("", null, true, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", true, "X11 or XWayland")]
    [InlineData(":77", null, false, "':77' cannot be opened")]
    [InlineData(":0", null, true, null)]
    public void Says_what_is_missing_before_the_window_library_starts(string? display, string? wayland, bool opens, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        // The second argument replaces opening the display: ":77" with false gives the
        // cannot-be-opened message, ":0" with true gives null.
        var why = DisplayProbe.WhyNoDisplay(Env, _ => opens);
        if (expected == null) Assert.Null(why);
        else Assert.Contains(expected, why);
    }
}
