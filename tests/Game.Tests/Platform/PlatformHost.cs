using Cobble;
using Cobble.Assets;
using Cobble.Hosting;
using Trellis.Events;

namespace TesselGame.Tests.Platform;

/// <summary>
/// A headless engine on a manual clock whose root object is named as the native layer addresses it,
/// with the event service, the build records and (unless told otherwise) the ad component. The events
/// of the platform kinds are collected as they are dispatched.
/// </summary>
internal sealed class PlatformHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public PlatformHost(IHostBridge? host = null, string buildInfoJson = "{}", bool addAds = true,
        GamePlatform platform = GamePlatform.Android, Action<AdComponent>? configure = null)
    {
        Clock = new ManualClock();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            Host = host,
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        Engine.Scenes.CreateScene("Launcher");
        Root = Engine.CreateObject(TesselGlobal.RootObjectName);
        Root.KeepAcrossScenes();
        Events = Root.AddComponent<EventService>();
        BuiltinData = Root.AddComponent<BuiltinDataComponent>();
        BuiltinData.m_BuildInfoTextAsset = new TextAsset("BuildInfo", buildInfoJson, System.Text.Encoding.UTF8.GetBytes(buildInfoJson));
        BuiltinData.InitBuildInfo();
        if (addAds)
        {
            Ads = Root.AddComponent<AdComponent>();
            Ads.CurrentGamePlatformType = platform;
            configure?.Invoke(Ads);
        }
        Collect<RewardedVideoAdEventArgs>(e => $"reward {e.Args} {e.IsSuccess}");
        Collect<PaymentEndEventArgs>(e => $"pay {e.PayId} {e.IsSuccess}");
        Collect<LoginCompleteEventArgs>(e => $"login {e.Success}");
        Collect<PrivacyEventArgs>(e => $"privacy {e.IsAgree}");
        Collect<ShowSplashAdFinishedEventArgs>(e => $"splash {e.IsFinished}");
    }

    public ManualClock Clock { get; }
    public Engine Engine { get; }
    public SceneObject Root { get; }
    public EventService Events { get; }
    public BuiltinDataComponent BuiltinData { get; }
    public AdComponent? Ads { get; }

    /// <summary>What the event service handed to listeners, in dispatch order, as short texts.</summary>
    public List<string> Dispatched { get; } = [];

    /// <summary>The receiver on the root object, once the ad component's start-up has run.</summary>
    public AppMsgReceiver Receiver => Root.GetComponent<AppMsgReceiver>() ?? throw new InvalidOperationException("no receiver on the root yet");

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(Frame);
    }

    public void Dispose() => Engine.Dispose();

    // Copies the fields when the record is dispatched: the pool clears it right after.
    private void Collect<T>(Func<T, string> describe) where T : EventRecord
    {
        var id = (int)typeof(T).GetField("EventId")!.GetValue(null)!;
        Events.Subscribe(id, (_, e) => Dispatched.Add(describe((T)e)));
    }
}
