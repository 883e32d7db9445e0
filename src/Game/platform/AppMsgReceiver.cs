using System.Collections;
using Cobble;
using Cobble.Logging;
using Trellis;
using Trellis.Events;

namespace TesselGame;

/// <summary>
/// Receives the native layer's callbacks (sent by name, with one text, to the root object) and turns
/// each into a game event on the event pool, fired queued with the receiver as sender. Reward and
/// payment outcomes are fired at the end of the frame in which they arrive. The simulation paths call
/// the same methods. Nothing a caller sends can make a callback throw.
/// </summary>
public sealed class AppMsgReceiver : Component
{
    private const string NullOrEmpty = "null or empty";

    /// <summary>The login result: "True" or "False" in any case, blanks allowed; anything else counts as false.</summary>
    public void OnLogin(string? isSuccess) => Fire(LoginCompleteEventArgs.Create(ParseFlag(isSuccess)));

    /// <summary>The user agreed to the privacy policy; the text is ignored.</summary>
    public void OnPrivacyAgreed(string? userData) => Fire(PrivacyEventArgs.Create(true));

    /// <summary>The splash ad has ended: "True" or "False"; anything else counts as false.</summary>
    public void OnSplashAdFinish(string? finished) => Fire(ShowSplashAdFinishedEventArgs.Create(ParseFlag(finished)));

    /// <summary>A rewarded video was watched to the end; the text is the reward item of the request.</summary>
    public void OnRewardedVideoAdSuccess(string? args)
    {
        if (string.IsNullOrEmpty(args))
        {
            Log.Warning(LogChannel.App, string.Format("发放支付奖励【{0}】失败.", NullOrEmpty));
            return;
        }
        StartRoutine(OnRewardedVideoAdEnd(args, true));
    }

    /// <summary>A rewarded video was abandoned or failed; the text is the reward item of the request.</summary>
    public void OnRewardedVideoAdFail(string? args)
    {
        if (string.IsNullOrEmpty(args))
        {
            Log.Warning(LogChannel.App, string.Format("发放激励奖励【{0}】失败.", NullOrEmpty));
            return;
        }
        StartRoutine(OnRewardedVideoAdEnd(args, false));
    }

    /// <summary>A payment succeeded; the text is the request's payment id.</summary>
    public void OnPaySuccess(string? payId) => PaymentCallback(payId, true);

    /// <summary>A payment failed; the text is the request's payment id.</summary>
    public void OnPayFail(string? payId) => PaymentCallback(payId, false);

    /// <summary>A banner was shown; nothing listens for it.</summary>
    public void OnBannerAdSuccess(string? args)
    {
    }

    /// <summary>A full-screen ad was shown; nothing listens for it.</summary>
    public void OnFullScreeAdSuccess(string? args)
    {
    }

    /// <summary>True for "true" in any letter case with blanks around it; false for everything else.</summary>
    internal static bool ParseFlag(string? text) => bool.TryParse(text, out var value) && value;

    private void PaymentCallback(string? payId, bool isSuccess)
    {
        if (string.IsNullOrEmpty(payId))
        {
            Log.Warning(LogChannel.App, string.Format("支付【{0}】失败.", NullOrEmpty));
            return;
        }
        StartRoutine(OnPaymentEnd(payId, isSuccess));
    }

    // Waits until the frame has been drawn, then fires: listeners see the outcome in the next frame.
    private IEnumerator OnRewardedVideoAdEnd(string args, bool isSuccess)
    {
        yield return Wait.EndOfFrame;
        Fire(RewardedVideoAdEventArgs.Create(args, isSuccess));
    }

    private IEnumerator OnPaymentEnd(string payId, bool isSuccess)
    {
        yield return Wait.EndOfFrame;
        Fire(PaymentEndEventArgs.Create(payId, isSuccess));
    }

    // The event pool of this engine's root: the same service GameEntry.Event holds, and usable before
    // GameEntry has filled its properties.
    private void Fire(EventRecord record)
    {
        var events = Owner == null ? null : ServiceRegistry.For(Engine).Get<EventService>();
        if (events == null)
        {
            Log.Warning(LogChannel.App, $"AppMsgReceiver: 没有事件组件, 丢弃{record.GetType().Name}.");
            RecordPool.Release(record);
            return;
        }
        events.Fire(this, record);
    }
}
