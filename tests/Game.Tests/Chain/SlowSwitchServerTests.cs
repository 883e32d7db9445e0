using System.Diagnostics;
using DevServer;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>The start-up of a mini-game host against a DevServer that answers, but slowly.</summary>
[Collection(ShellCollection.Name)]
public sealed class SlowSwitchServerTests
{
    [Fact]
    public void A_slow_but_answering_switch_server_ends_with_the_switch_on_and_heartbeats_sent_from_the_menu()
    {
        var server = DevServerApp.Build(new DevServerOptions
        {
            Port = 0,
            GameInfoPath = Path.Combine(AppContext.BaseDirectory, "Data", "gameinfo.json"),
            KeyPath = Path.Combine(AppContext.BaseDirectory, XORUtil.KeyAssetPath),
            LogRequests = false,
            SlowSeconds = 1,
        });
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            var state = DevServerApp.State(server);
            state.Faults.Set("gameinfo", FaultMode.Slow);
            state.Faults.Set("region", FaultMode.Slow);
            using var host = new ChainHost();
            host.LoadLauncher();
            host.RootComponent<BuiltinDataComponent>().SwitchServerOverride = DevServerApp.BaseAddress(server);
            var ad = host.RootComponent<AdComponent>();
            ad.CurrentGamePlatformType = GamePlatform.IOS;
            ad.SupplyPlatform(new FakeMiniGamePlatform(host.Engine));
            PrivacyForm? form = null;
            host.RunUntil(() => (form = GameEntry.UI?.GetUIForm(UIFormId.PrivacyForm) as PrivacyForm)?.ProcedurePrivacy != null);
            form!.OnBtnAgreeClick();

            // Coarse frames while the server takes its time: much game time passes per real second, far more
            // than any clock-bound login wait would allow, and the login still waits for the switch to end.
            var watch = Stopwatch.StartNew();
            while (host.Current is not ProcedureMenu)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"no menu; current {host.Current?.GetType().Name}");
                host.Engine.StepFrame(0.25f);
                Thread.Sleep(2);
            }

            var login = host.Procedures.EnteredAt("ProcedureSplash") - host.Procedures.EnteredAt("ProcedureLogin");
            Assert.True(login > 20, $"the login took only {login} s of game time");
            Assert.True(GameEntry.Switch!.SwitchEnable);
            Assert.Single(state.Reports);
            host.RunUntil(() => state.RequestsTo("heartbeat") > 0, 5f);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)server).Dispose();
        }
    }
}
