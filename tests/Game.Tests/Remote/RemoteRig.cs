using System.Diagnostics;
using System.Text.Json.Nodes;
using Cobble;
using DevServer;
using Microsoft.AspNetCore.Builder;
using TesselGame.Tests.UI;
using Trellis.Events;
using Trellis.WebRequests;

namespace TesselGame.Tests.Remote;

/// <summary>
/// The switch and the heartbeat against a DevServer hosted in the test process on a free loopback port: a
/// headless engine on a manual clock (the form rig's services plus the web request queue with a short time
/// limit, the ad component with a test platform, the switch and the heartbeat), a build record pointing at
/// the server, and the server's switch configuration in a temporary file the test may rewrite. Game time
/// moves only when the test steps it; waiting for a reply steps small frames until it is there.
/// </summary>
internal sealed class RemoteRig : IDisposable
{
    /// <summary>The client's time limit: the longest any test waits on a request that gets no answer; long enough for a loaded machine.</summary>
    public const float TimeLimit = 3f;

    /// <summary>The heartbeat's own time limit for each heartbeat and second check.</summary>
    public const float HeartbeatTimeLimit = 1f;

    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(10);
    private readonly string _gameInfoPath;

    /// <param name="webTimeLimit">The web request queue's time limit for requests that name none.</param>
    public RemoteRig(PlatformBase platform, GamePlatform platformType = GamePlatform.VivoMiniGame, Action<JsonObject>? gameInfo = null, float webTimeLimit = TimeLimit)
    {
        _gameInfoPath = Path.Combine(Path.GetTempPath(), $"gameinfo-{Guid.NewGuid():N}.json");
        WriteGameInfo(gameInfo);
        Server = DevServerApp.Build(new DevServerOptions
        {
            Port = 0,
            GameInfoPath = _gameInfoPath,
            KeyPath = Path.Combine(AppContext.BaseDirectory, XORUtil.KeyAssetPath),
            LogRequests = false,
            SlowSeconds = 0.2,
        });
        Server.StartAsync().GetAwaiter().GetResult();
        BaseAddress = DevServerApp.BaseAddress(Server);

        Forms = new FormRig(new RigOptions
        {
            BuildInfo = $$"""{"SwUrl": "{{BaseAddress}}", "HeartbeatVerifyURL": "{{BaseAddress}}ip/region", "HeartbeatCdTime": 30}""",
            UIFormRows = FormRig.DefaultUIFormRows + "\t103\ttips\tNetworkTipsForm\tDialog\tFalse\tTrue\n",
        }).Preload(forms: ["NetworkTipsForm"]);
        Web = (WebRequestService)Forms.Root.AddComponent(new WebRequestService { Timeout = webTimeLimit });
        Ad = (AdComponent)Forms.Root.AddComponent(new AdComponent { CurrentGamePlatformType = GamePlatform.IOS });
        Ad.SupplyPlatform(platform);
        Switch = (SwitchComponent)Forms.Root.AddComponent(new SwitchComponent());
        Heartbeat = (HeartbeatComponent)Forms.Root.AddComponent(new HeartbeatComponent { RequestTimeLimit = HeartbeatTimeLimit });

        Events.Subscribe(WebRequestStarted.EventId, (_, e) => Requests.Add(((WebRequestStarted)e).WebRequestUri[BaseAddress.Length..]));
        Events.Subscribe(LoginCompleteEventArgs.EventId, (_, e) => Logins.Add(((LoginCompleteEventArgs)e).Success));
        Events.Subscribe(HeartbeatValidEventArgs.EventId, (_, e) => Valid.Add(((HeartbeatValidEventArgs)e).Valid));
        Step();
        // Only now: before its start-up the ad component would make its own platform for a non-iOS type.
        Ad.CurrentGamePlatformType = platformType;
    }

    public WebApplication Server { get; }
    public string BaseAddress { get; }
    public DevServerState State => DevServerApp.State(Server);
    public FormRig Forms { get; }
    public Engine Engine => Forms.Engine;
    public EventService Events => Forms.Events;
    public WebRequestService Web { get; }
    public AdComponent Ad { get; }
    public SwitchComponent Switch { get; }
    public HeartbeatComponent Heartbeat { get; }
    public BuildInfo BuildInfo => Forms.Builtin.BuildInfo!;
    public DefaultSwitchHelper Helper => Assert.IsType<DefaultSwitchHelper>(Switch.Helper);

    /// <summary>Addresses of the requests sent, after the server's base address, in order.</summary>
    public List<string> Requests { get; } = [];

    /// <summary>Login results dispatched, in order.</summary>
    public List<bool> Logins { get; } = [];

    /// <summary>Heartbeat-valid results dispatched, in order.</summary>
    public List<bool> Valid { get; } = [];

    /// <summary>Heartbeats sent so far.</summary>
    public int Heartbeats => Requests.Count(r => r.StartsWith(HeartbeatComponent.HeartbeatCmd, StringComparison.Ordinal));

    public NetworkTipsForm? TipsForm => Forms.Forms.GetUIForm(UIFormId.NetworkTipsForm) as NetworkTipsForm;

    /// <summary>The default configuration of the DevServer, changed by <paramref name="edit"/>.</summary>
    public void WriteGameInfo(Action<JsonObject>? edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "gameinfo.json")))!.AsObject();
        edit?.Invoke(json);
        File.WriteAllText(_gameInfoPath, json.ToJsonString());
    }

    public void Fault(string endpoint, FaultMode mode) => State.Faults.Set(endpoint, mode);

    /// <summary>Starts the switch with a mini-game record and waits until its sequence has ended.</summary>
    public void StartSwitch(params string[] buildAreas)
    {
        Switch.Init(new MiniGameInfo { GameId = "buscity-test", GameVersion = "9.9.9", Areas = [.. buildAreas], IsUseTestDev = false });
        Settle();
    }

    public void Step(float seconds = FormRig.Frame) => Engine.StepFrame(seconds);

    /// <summary>Game time moves on by <paramref name="seconds"/> in frames of 0.1 s, without waiting for any reply.</summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) Step(0.1f);
    }

    /// <summary>Small frames until every request has been answered and its results dispatched.</summary>
    public void Settle()
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        var quiet = 0;
        while (quiet < 3)
        {
            Assert.True(watch.Elapsed < ReplyWait, "the requests did not settle");
            var busy = Web.WorkingAgentCount + Web.WaitingTaskCount > 0;
            if (busy) Thread.Sleep(2);
            StepWithServer(watch, ref last);
            quiet = busy ? 0 : quiet + 1;
        }
    }

    /// <summary>Small frames until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition) => RealTimeFrames.Until(Engine, condition, ReplyWait.TotalSeconds);

    // While a real server works, the engine's clock (which the time limits read) moves as far as real time
    // did, so a loaded machine never turns a slow reply into a time-out.
    private void StepWithServer(Stopwatch watch, ref TimeSpan last)
    {
        var now = watch.Elapsed;
        Step((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
        last = now;
    }

    public void Dispose()
    {
        Forms.Dispose();
        Server.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)Server).Dispose();
        File.Delete(_gameInfoPath);
    }
}
