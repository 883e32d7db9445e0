using Cobble.EndToEnd.Support;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>Starts the real game in a window on a virtual screen and checks what it draws.</summary>
public sealed class ShowcaseOnScreenTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_showcase_draws_sky_ground_falling_boxes_the_ui_and_the_framework_form()
    {
        using var screen = VirtualScreen.TryStart();
        Skip.If(screen == null, VirtualScreen.LastError ?? "no virtual screen");
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");
        var shot = Path.Combine(dir.FullName, "showcase.png");
        var result = GameProcess.Run(
            ["--scene", "Showcase", "--windowed", "--size", "1280x720", "--run-for", "7", "--screenshot-at", $"5={shot}"],
            screen!.Display, dir.FullName, TimeSpan.FromSeconds(60));
        output.WriteLine(result.Output);
        Assert.False(result.TimedOut, "the game did not exit after --run-for");
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var img = Screenshot.Load(shot);
        Assert.Equal(1280, img.Width);
        Assert.True(img.DistinctColours() > 30, "the frame looks blank");
        // The dark title bar across the top.
        Assert.True(img.Share(0.3, 0.01, 0.7, 0.1, p => p.R < 90 && p.G < 90 && p.B < 110) > 0.5, "no title bar at the top");
        // Sky (light blue, also the fog colour) just under the title bar.
        Assert.True(img.Share(0.0, 0.14, 1.0, 0.2, p => p.B > 170 && p.B > p.R + 20) > 0.5, "no sky under the title bar");
        // The green ground in the lower part of the frame.
        Assert.True(img.Share(0.0, 0.6, 1.0, 0.95, p => p.G > p.R && p.G > p.B) > 0.3, "no ground");
        // The orange click button in the lower left corner.
        Assert.True(img.Share(0.03, 0.85, 0.2, 0.94, p => p.R > 200 && p.G > 120 && p.G < 200 && p.B < 100) > 0.4, "no orange button");
        // The framework's welcome form, opened by a procedure, faded in at the lower right: its blue Close button.
        Assert.True(img.Share(0.86, 0.87, 0.95, 0.92, p => p.B > 180 && p.R < 100) > 0.5, "no welcome form");
        // Some boxes of strong colours in the middle (they fell onto the ground).
        Assert.True(img.Share(0.2, 0.3, 0.8, 0.8, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 110) > 0.01, "no coloured boxes");
    }

    [Fact]
    public void A_bad_option_prints_what_is_wrong_and_fails()
    {
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");
        var result = GameProcess.Run(["--size", "huge"], null, dir.FullName, TimeSpan.FromSeconds(60));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("--size", result.Output);
    }

    [Fact]
    public void Without_a_display_one_line_names_headless_and_the_start_up_error_code()
    {
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");
        var result = GameProcess.Run([], "", dir.FullName, TimeSpan.FromSeconds(60));
        output.WriteLine(result.Output);
        Assert.Equal(11, result.ExitCode);
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.Contains("exit 11", line);
    }

    [Fact]
    public void Headless_runs_for_the_given_time_and_logs_the_scene()
    {
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");
        var result = GameProcess.Run(["--scene", "Showcase", "--headless", "--run-for", "2"], null, dir.FullName, TimeSpan.FromSeconds(60));
        output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("scene loaded: Showcase", result.Output);
    }
}
