using System.Globalization;
using Cobble;
using Cobble.Hosting;

namespace TesselGame.Tests.Chain;

/// <summary>
/// A native host that answers the start-up's bridge calls the way the desktop host does, from a script:
/// the app type, whether the ad SDK comes first, and whether (and how) it answers the login, the consent
/// page and the splash ad. Answers go back as callbacks to the root object through the engine, so they
/// arrive in the next frame, as a real host's do. Every other method answers its type's default.
/// </summary>
internal sealed class ScriptedHost : IHostBridge
{
    private readonly List<string> _calls = [];

    /// <summary>Answer to "GetAppType": 0 offline, 1 advertising on.</summary>
    public int AppType { get; set; }

    /// <summary>Answer to "InitAdSdkAtFirst".</summary>
    public bool AdSdkFirst { get; set; }

    /// <summary>Text sent with OnLogin when the login is asked for; null sends nothing (a host whose login does nothing).</summary>
    public string? LoginAnswer { get; set; } = bool.TrueString;

    /// <summary>False: the host has no "Login" method, so the call fails as a missing method does.</summary>
    public bool HasLogin { get; set; } = true;

    /// <summary>False: the host never reports the end of its splash ad.</summary>
    public bool EndsSplashAd { get; set; } = true;

    /// <summary>Whether the consent page is agreed at once when it is asked for; false leaves it open until <see cref="AgreeToPrivacy"/>.</summary>
    public bool AgreesAtOnce { get; set; } = true;

    /// <summary>False: the host has no consent page, so "PrivacyPolicy" fails as a missing method does.</summary>
    public bool HasPrivacyPage { get; set; } = true;

    /// <summary>The engine the callbacks go to.</summary>
    public Engine? Engine { get; set; }

    /// <summary>Names of the methods called, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public int CallCount(string method) => _calls.Count(c => c == method);

    public object? Call(string method, HostResultType resultType, object[] args)
    {
        _calls.Add(method);
        switch (method)
        {
            case Constant.AdMethodName.Login:
                if (!HasLogin) throw new HostCallException("the host has no method 'Login'");
                if (LoginAnswer != null) Send(nameof(AppMsgReceiver.OnLogin), LoginAnswer);
                return null;
            case Constant.AdMethodName.InitAdSdkAtFirst:
                return AdSdkFirst;
            case Constant.AdMethodName.GetAppType:
                return AppType.ToString(CultureInfo.InvariantCulture);
            case Constant.AdMethodName.ShowSplashAd:
                // The desktop host shows nothing offline and reports the end at once; so does this one, always.
                if (EndsSplashAd) Send(nameof(AppMsgReceiver.OnSplashAdFinish), bool.TrueString);
                return null;
            case Constant.AdMethodName.PrivacyPolicy:
                if (!HasPrivacyPage) throw new HostCallException("the host has no method 'PrivacyPolicy'");
                if (AgreesAtOnce) AgreeToPrivacy();
                return null;
            case Constant.AdMethodName.AllowEngineQuit:
                return 0;
        }
        return resultType switch
        {
            HostResultType.Bool => false,
            HostResultType.Int => 0,
            HostResultType.Text => "",
            _ => null,
        };
    }

    /// <summary>The user presses Agree on the consent page.</summary>
    public void AgreeToPrivacy() => Send(nameof(AppMsgReceiver.OnPrivacyAgreed), bool.TrueString);

    /// <summary>Sends the login's answer late, as a slow host would.</summary>
    public void AnswerLogin() => Send(nameof(AppMsgReceiver.OnLogin), bool.TrueString);

    private void Send(string callback, string text)
    {
        var engine = Engine ?? throw new InvalidOperationException("the scripted host has no engine");
        engine.Host.SendMessage(TesselGlobal.RootObjectName, callback, text);
    }
}
