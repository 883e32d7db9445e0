using System.Numerics;
using BusCity.Desktop.Host;
using Cobble.Hosting;
using Cobble.Input;
using Cobble.Platform.Null;
using TesselGame;
using Trellis.Events;

namespace BusCity.Desktop.Tests.Host;

/// <summary>
/// A headless engine on a manual clock served by the desktop host, with the game's root object (event
/// service, ad component and, after the first frame, the callback receiver) and a scripted mouse and
/// keyboard. The game events of the platform kinds are collected as they are dispatched.
/// </summary>
internal sealed class HostRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public HostRig(HostSettings? settings = null, bool overlay = false)
    {
        Host = new DesktopHost(settings ?? new HostSettings { AppType = 1 });
        Engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            Graphics = new NullGraphicsDevice(1280, 720),
            Input = Input,
            Host = Host,
            UrlOpener = Urls,
        });
        Host.Attach(Engine);
        if (overlay)
        {
            Overlay = new HostOverlay(Host, Engine);
            Overlay.Install();
        }
        Engine.Scenes.CreateScene("Launcher");
        Root = Engine.CreateObject(TesselGlobal.RootObjectName);
        Root.KeepAcrossScenes();
        Events = Root.AddComponent<EventService>();
        Ads = Root.AddComponent<AdComponent>();
        Collect<RewardedVideoAdEventArgs>(e => $"reward {e.Args} {e.IsSuccess}");
        Collect<PaymentEndEventArgs>(e => $"pay {e.PayId} {e.IsSuccess}");
        Collect<LoginCompleteEventArgs>(e => $"login {e.Success}");
        Collect<PrivacyEventArgs>(e => $"privacy {e.IsAgree}");
        Collect<ShowSplashAdFinishedEventArgs>(e => $"splash {e.IsFinished}");
        Frames();
    }

    public DesktopHost Host { get; }
    public HostOverlay? Overlay { get; }
    public Engine Engine { get; }
    public SceneObject Root { get; }
    public EventService Events { get; }
    public AdComponent Ads { get; }
    public ScriptedInputDevice Input { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>Game events handed to listeners, in order, as short texts.</summary>
    public List<string> Dispatched { get; } = [];

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(Frame);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of (manual) real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A left click at <paramref name="at"/>: press in one frame, release in the next.</summary>
    public void Click(Vector2 at)
    {
        Input.MousePosition = at;
        Input.SetMouseButton(MouseButton.Left, true);
        Frames();
        Input.SetMouseButton(MouseButton.Left, false);
        Frames();
    }

    /// <summary>The callbacks the host sent, as "Name(text)".</summary>
    public List<string> Callbacks()
    {
        var list = new List<string>();
        for (var age = Host.Calls.Count - 1; age >= 0; age--)
        {
            var r = Host.Calls.Recent(age);
            if (r.IsCallback) list.Add($"{r.Method}({r.Arguments})");
        }
        return list;
    }

    public void Dispose() => Engine.Dispose();

    private void Collect<T>(Func<T, string> describe) where T : EventRecord
    {
        var id = (int)typeof(T).GetField("EventId")!.GetValue(null)!;
        Events.Subscribe(id, (_, e) => Dispatched.Add(describe((T)e)));
    }
}

/// <summary>Keeps the web addresses the game asked to open instead of starting a browser.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}
