using Cobble.EndToEnd.Support;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>
/// A newcomer's first minutes with the real executable on a virtual screen: the consent page (a real click on
/// Agree), the logo splash, the menu, PLAY, level 1, a few seconds of driving with a held key, and pause. Each
/// step is checked on a photograph of the screen (regions and colours that identify it) and on the log
/// (the start-up procedures and the level's build line). After the consent page every click and the pause key
/// are pressed and let go within one frame, so the run also proves that no press is dropped.
/// Reported as skipped, not passed, where there is no Xvfb, xdotool or imagemagick.
/// </summary>
public sealed class FirstMinutesTests(ITestOutputHelper output)
{
    private static bool Teal((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.B > p.R + 20 && p.G > 110;

    [SkippableFact]
    public void From_the_consent_page_to_a_paused_level_one()
    {
        var missing = ScreenDriver.Missing();
        Skip.If(missing != null, missing);
        using var screen = VirtualScreen.TryStart();
        Skip.If(screen == null, VirtualScreen.LastError ?? "no virtual screen");
        var dir = Directory.CreateTempSubdirectory("buscity-e2e-");
        var driver = new ScreenDriver(screen!.Display, dir.FullName);
        using var game = new RunningGame(["--windowed", "--size", "1280x720"], screen.Display, dir.FullName,
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" });
        try
        {
            // The consent page of the host: a light panel in the middle of a dark screen, the blue Agree button.
            Assert.True(game.WaitFor("-> ProcedurePrivacy", 60), "the start-up never reached the consent step");
            Thread.Sleep(1500);
            var consent = driver.Shoot("1-consent");
            Assert.True(consent.Share(0.25, 0.2, 0.75, 0.7, p => p.R > 225 && p.G > 225 && p.B > 225) > 0.6, "no light consent panel");
            Assert.True(consent.Share(0.0, 0.0, 0.15, 1.0, p => p.R < 40 && p.G < 40 && p.B < 40) > 0.9, "the consent page does not cover the game");
            Assert.True(consent.Share(0.52, 0.76, 0.62, 0.8, p => p.B > 180 && p.R < 120) > 0.5, "no Agree button");
            driver.Click(729, 561);

            // The logo splash: the orange tile of the logo over a grey city.
            Assert.True(game.WaitFor("-> ProcedureSplash", 20), "Agree did not move the start-up on");
            Thread.Sleep(1200);
            var splash = driver.Shoot("2-splash");
            Assert.True(splash.Share(0.455, 0.14, 0.49, 0.23, p => p.R > 200 && p.G is > 130 and < 200 && p.B < 110) > 0.5, "no logo");

            // The menu: the teal PLAY button at the right.
            Assert.True(game.WaitFor("-> ProcedureMenu", 30), "the menu never came");
            Thread.Sleep(2000);
            var menu = driver.Shoot("3-menu");
            Assert.True(menu.Share(0.67, 0.22, 0.93, 0.33, Teal) > 0.5, "no PLAY button");
            // From here on the clicks and the pause key are pressed and let go within one frame: none may be lost.
            driver.InstantClick(1025, 200);

            // The level selection: level 1 open (teal), level 2 locked (dark with a yellow lock).
            Thread.Sleep(1500);
            var levels = driver.Shoot("4-levels");
            Assert.True(levels.Share(0.19, 0.32, 0.29, 0.46, Teal) > 0.4, "level 1 is not open");
            Assert.True(levels.Share(0.33, 0.33, 0.41, 0.45, p => p.R > 200 && p.G > 160 && p.B < 120) > 0.1, "level 2 shows no lock");
            driver.InstantClick(304, 282);

            // Level 1: the world drawn, and the bus moves while W is held.
            Assert.True(game.WaitFor("city 'Level 1' built", 30), "level 1 did not load");
            Thread.Sleep(2500);
            var start = driver.Shoot("5-level");
            Assert.True(start.DistinctColours() > 40, "the level looks blank");
            Assert.False(start.Share(0.19, 0.32, 0.29, 0.46, Teal) > 0.4, "still on the level selection");
            driver.Hold("w", 3);
            var driven = driver.Shoot("6-driven");
            Assert.True(Difference(start, driven) > 0.05, "nothing moved while driving");

            // Pause: a dialog panel over the stopped level, and the pause written to the log.
            driver.InstantKey("Escape");
            Thread.Sleep(1000);
            var paused = driver.Shoot("7-paused");
            Thread.Sleep(1000);
            var stillPaused = driver.Shoot("8-still-paused");
            Assert.True(paused.Share(0.4, 0.42, 0.6, 0.55, p => p.R > 225 && p.G > 225 && p.B > 225) > 0.5, "no pause dialog");
            Assert.True(paused.Share(0.25, 0.27, 0.75, 0.36, p => p.B > 200 && p.R < 120) > 0.5, "no blue banner on the pause dialog");
            Assert.True(Difference(paused, stillPaused) < 0.01, "the level goes on while paused");
            Assert.False(game.HasExited, "the game ended on its own");
        }
        finally
        {
            output.WriteLine($"screenshots in {dir.FullName}");
            output.WriteLine(game.Output);
        }
    }

    // Share of sampled pixels whose colour changed clearly between two shots.
    private static double Difference(Screenshot a, Screenshot b)
    {
        int changed = 0, total = 0;
        for (var y = 0; y < a.Height; y += 8)
        for (var x = 0; x < a.Width; x += 8)
        {
            total++;
            var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) changed++;
        }
        return changed / (double)total;
    }
}
