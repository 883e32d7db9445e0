/*
 * Checks how text callbacks from the native layer become game events. Callbacks arrive either as
 * direct calls on the receiver or by method name through the root object, and each is turned into
 * an event that PlatformHost records in Dispatched. Login, privacy and splash results are
 * dispatched within one frame, whereas reward and payment outcomes wait until the current frame
 * has been drawn and are handled in the next, so tests of those run at least two frames.
 */
using Cobble.Logging;

namespace TesselGame.Tests.Platform;

public sealed class AppMsgReceiverTests
{
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("  TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Login_and_splash_flags_parse_true_in_any_case_and_anything_else_as_false(string? text, bool expected)
    {
        // Each row feeds the same text to two callbacks. "  TRUE " shows that surrounding spaces
        // and case are ignored, while "1", "yes", empty and null all count as false without an
        // exception.
        using var t = Started();

        t.Receiver.OnLogin(text);
        t.Receiver.OnSplashAdFinish(text);
        t.Frames();

        Assert.Equal([$"login {expected}", $"splash {expected}"], t.Dispatched);
    }

    [Fact]
    public void Callbacks_sent_by_name_to_the_root_object_reach_the_receiver()
    {
        using var t = Started();

        // Delivery depends on two strings: the object's name and the method's name. Renaming
        // either the root object or a callback method breaks it without a compile error.
        t.Engine.Host.SendMessage(TesselGlobal.RootObjectName, "OnLogin", "True");
        t.Engine.Host.SendMessage(TesselGlobal.RootObjectName, "OnPrivacyAgreed", "false");
        t.Engine.Host.SendMessage(TesselGlobal.RootObjectName, "OnSplashAdFinish", "garbage");
        t.Frames();

        Assert.Equal(["login True", "privacy True", "splash False"], t.Dispatched);
    }

    [Fact]
    public void A_payment_outcome_is_fired_after_the_frame_has_been_drawn_and_handled_in_the_next()
    {
        using var t = Started();
        // Starts at -1 so that the 0 expected below proves the handler ran and saw an empty queue.
        var queuedAfterDraw = -1;
        t.Engine.AfterDraw += () => queuedAfterDraw = t.Events.QueuedCount;

        t.Engine.Host.SendMessage(TesselGlobal.RootObjectName, "OnPaySuccess", "1001");
        t.Frames();

        // The order within the frame is draw first, then fire: the queue is still empty at
        // AfterDraw and holds one event when the frame ends. Listeners hear of it only in the
        // following frame.
        Assert.Equal(0, queuedAfterDraw);
        Assert.Equal(1, t.Events.QueuedCount);
        Assert.Empty(t.Dispatched);

        t.Frames();
        Assert.Equal(["pay 1001 True"], t.Dispatched);
    }

    [Fact]
    public void Two_outcomes_in_one_frame_are_two_events_each_with_its_own_text_and_flag()
    {
        using var t = Started();

        // All three calls are made before any frame runs, so each outcome must keep its own text
        // and flag until it is fired; a single shared pending slot would lose the first two.
        // Dispatch follows call order.
        t.Receiver.OnRewardedVideoAdSuccess("gem10");
        t.Receiver.OnRewardedVideoAdFail("coin5");
        t.Receiver.OnPayFail("order-2");
        t.Frames(2);

        Assert.Equal(["reward gem10 True", "reward coin5 False", "pay order-2 False"], t.Dispatched);
    }

    [Theory]
    [InlineData("OnRewardedVideoAdSuccess", "发放支付奖励【null or empty】失败.")]
    [InlineData("OnRewardedVideoAdFail", "发放激励奖励【null or empty】失败.")]
    [InlineData("OnPaySuccess", "支付【null or empty】失败.")]
    [InlineData("OnPayFail", "支付【null or empty】失败.")]
    public void An_empty_reward_item_or_payment_id_only_warns(string callback, string warning)
    {
        using var log = new LogCapture(LogChannel.App);
        using var t = Started();

        // Empty and null are both sent, and both must be dropped. Three frames leave more time
        // than the two an accepted outcome needs.
        t.Engine.Host.SendMessage(TesselGlobal.RootObjectName, callback, "");
        t.Engine.Host.SendMessage(TesselGlobal.RootObjectName, callback, null);
        t.Frames(3);

        Assert.Empty(t.Dispatched);
        Assert.True(log.Has(LogLevel.Warning, warning));
    }

    [Fact]
    public void Banner_and_full_screen_callbacks_fire_nothing()
    {
        using var t = Started();

        t.Receiver.OnBannerAdSuccess("True");
        t.Receiver.OnFullScreeAdSuccess(null);
        t.Frames(2);

        Assert.Empty(t.Dispatched);
        // Checks the queue as well as the listeners, because PlatformHost subscribes to just a few
        // event kinds and would not record another one.
        Assert.Equal(0, t.Events.QueuedCount);
    }

    // The ad component's start-up puts the receiver on the root object.
    private static PlatformHost Started()
    {
        // One frame must pass before returning, since reading Receiver throws while the root has
        // none.
        var t = new PlatformHost();
        t.Frames();
        return t;
    }
}
