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
            // Longer than the fixed 10 s the login used to wait, shorter than a request's own time limit.
            SlowSeconds = 11,
        });
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            var state = DevServerApp.State(server);
            state.Faults.Set("gameinfo", FaultMode.Slow);
            using var host = new ChainHost();
            host.LoadLauncher();
            host.RootComponent<BuiltinDataComponent>().SwitchServerOverride = DevServerApp.BaseAddress(server);
            var ad = host.RootComponent<AdComponent>();
            ad.CurrentGamePlatformType = GamePlatform.IOS;
            ad.SupplyPlatform(new FakeMiniGamePlatform(host.Engine));
            PrivacyForm? form = null;
            host.RunUntil(() => (form = GameEntry.UI?.GetUIForm(UIFormId.PrivacyForm) as PrivacyForm)?.ProcedurePrivacy != null);
            form!.OnBtnAgreeClick();

            // Frames at the pace of real time: the requests' time limits run on the engine's unscaled clock, so
            // the reply comes late but within them, and the login waits for the switch to end.
            RealTimeFrames.Until(host.Engine, () => host.Current is ProcedureMenu, 60, $"no menu; current {host.Current?.GetType().Name}");

            var login = host.Procedures.EnteredAt("ProcedureSplash") - host.Procedures.EnteredAt("ProcedureLogin");
            Assert.True(login > 10, $"the login took only {login} s");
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
