using Cobble;
using Cobble.Hosting;

namespace TesselGame.Tests.Shell;

public sealed class StartupLogoHookTests
{
    [Fact]
    public void Each_hook_stops_the_logo_from_a_background_task()
    {
        var skip = new StartupLogo();
        var hide = new StartupLogo();

        SkipEngineLogo.BeforeSplashScreen(skip);
        HideEngineLogo.BeforeSplashScreen(hide);

        Assert.True(SpinWait.SpinUntil(() => skip.IsStopped && hide.IsStopped, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Loading_the_game_assembly_registers_the_hooks_the_engine_runs_before_its_logo()
    {
        // Touching a type of the game assembly loads it, as the host does when it registers component types.
        _ = typeof(GameEntry).Assembly;
        using var engine = new Engine(new EngineOptions { Clock = new ManualClock() });

        engine.StartupLogo.Show(engine);

        Assert.True(SpinWait.SpinUntil(() => engine.StartupLogo.IsStopped, TimeSpan.FromSeconds(5)));
    }
}
