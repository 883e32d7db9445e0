using Cobble.Logging;
using TesselGame.Tests.Platform;

namespace TesselGame.Tests.BadInput;

/// <summary>
/// Messages from the native layer as the host delivers them (object name, method name, one text) with
/// everything a broken or hostile native side could send: no names, unknown names, odd texts. Each ends in
/// the events the receiver documents, or in none; no message makes a frame throw. The well-formed callbacks
/// are in AppMsgReceiverTests.
/// </summary>
public sealed class NativeCallbackBadInputTests
{
    private static readonly string Root = TesselGlobal.RootObjectName;
    private static readonly string Megabyte = new('m', 1 << 20);

    /// <summary>Case name, object, method, text, and the events dispatched two frames later.</summary>
    public static TheoryData<string, string?, string?, string?, string[]> Messages => new()
    {
        // Flags: only "true" in any case, with white space or NULs around it, counts as true.
        { "login with a crlf line end", Root, "OnLogin", "True\r\n", ["login True"] },
        { "login with a trailing nul", Root, "OnLogin", "true\0", ["login True"] },
        { "login behind a byte-order mark", Root, "OnLogin", "\uFEFFTrue", ["login False"] },
        { "login as the word null", Root, "OnLogin", "null", ["login False"] },
        { "login as a megabyte of text", Root, "OnLogin", Megabyte, ["login False"] },
        { "splash with a full-width true", Root, "OnSplashAdFinish", "ｔｒｕｅ", ["splash False"] },
        { "privacy with a megabyte of text", Root, "OnPrivacyAgreed", Megabyte, ["privacy True"] },
        { "privacy with no text", Root, "OnPrivacyAgreed", null, ["privacy True"] },

        // Reward items and payment ids travel unchanged, whatever they hold; only empty ones are refused.
        { "payment id with half a surrogate pair", Root, "OnPaySuccess", "id\ud800", ["pay id\ud800 True"] },
        { "payment id with line breaks and controls", Root, "OnPayFail", "a\r\nb\u0007", ["pay a\r\nb\u0007 False"] },
        { "payment id of blanks", Root, "OnPaySuccess", "  ", ["pay    True"] },
        { "reward item that looks like markup", Root, "OnRewardedVideoAdSuccess", "<b>{0}</b>%s", ["reward <b>{0}</b>%s True"] },
        { "reward item of a megabyte", Root, "OnRewardedVideoAdFail", Megabyte, [$"reward {Megabyte} False"] },
        { "payment id empty", Root, "OnPaySuccess", "", [] },

        // Names that reach no callback.
        { "an unknown callback", Root, "OnLogout", "True", [] },
        { "a callback name in other letter case", Root, "onlogin", "True", [] },
        { "a callback name with blanks", Root, " OnLogin ", "True", [] },
        { "a private routine of the receiver", Root, "OnPaymentEnd", "1001", [] },
        { "no method name", Root, null, "True", [] },
        { "an empty method name", Root, "", "True", [] },
        { "no object name", null, "OnLogin", "True", [] },
        { "an empty object name", "", "OnLogin", "True", [] },
        { "an object that does not exist", "Main Camera", "OnLogin", "True", [] },
        { "the root name in other letter case", Root.ToUpperInvariant(), "OnLogin", "True", [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_native_message_fires_what_the_receiver_documents_or_nothing(string what, string? objectName, string? method, string? text, string[] events)
    {
        using var t = new PlatformHost();
        t.Frames();

        t.Engine.Host.SendMessage(objectName!, method!, text);
        var frames = Record.Exception(() => t.Frames(2));

        Assert.True(frames == null, $"{what}: {frames}");
        Assert.Equal(events, t.Dispatched);
    }

    [Fact]
    public void A_storm_of_mixed_messages_in_one_frame_gives_one_event_per_good_callback_in_order()
    {
        using var log = new LogCapture(LogChannel.App);
        using var t = new PlatformHost();
        t.Frames();

        for (var i = 0; i < 200; i++)
        {
            t.Engine.Host.SendMessage(Root, "OnPaySuccess", i % 2 == 0 ? $"order-{i}" : "");
            t.Engine.Host.SendMessage(Root, i % 3 == 0 ? null! : "OnNothing", "x");
        }
        t.Frames(2);

        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"pay order-{i * 2} True"), t.Dispatched);
        Assert.True(log.Has(LogLevel.Warning, "支付【null or empty】失败."));
    }
}
