/*
 * Checks how PlatformAndroid turns game operations into calls on the native host bridge and their
 * replies into results. The Operations table holds each operation with fixed inputs, so the same
 * entries serve both the test of outgoing calls and the test of default answers. FakeHost records
 * the method, arguments and requested result type, and can be told to answer, fail or throw. Each
 * test builds its own engine on a manual clock, which matters for the app type because it is asked
 * for only early in a run.
 */
using Cobble;
using Cobble.Hosting;
using Cobble.Logging;
using Trellis.Localization;

namespace TesselGame.Tests.Platform;

public sealed class PlatformAndroidTests
{
    // Each operation with fixed inputs; the table rows below say what the native layer must see.
    private static readonly Dictionary<string, Func<PlatformAndroid, object?>> Operations = new()
    {
        ["Login"] = p => Void(() => p.Login("user data is not passed")),
        ["AllowEngineQuit"] = p => p.AllowEngineQuit,
        ["InitAdSdkAtFirst"] = p => p.InitAdSdkAtFirst(),
        ["GetAppType"] = p => p.GetAppType(),
        ["ShowSplashAd"] = p => p.ShowSplashAd(),
        ["ShowRewardedVideoAd"] = p => p.ShowRewardedVideoAd("coin500"),
        ["ShowBannerAd"] = p => p.ShowBannerAd(true),
        ["HideBannerAd"] = p => Void(() => p.HideBannerAd(false)),
        ["ShowInterstitialAd"] = p => p.ShowInterstitialAd(false),
        ["HideInterstitialAd"] = p => p.HideInterstitialAd(true),
        ["ShowInterstitialVideoAd"] = p => p.ShowInterstitialVideoAd(true),
        ["ShowNativeAd"] = p => p.ShowNativeAd(true, false),
        ["HideNativeAd"] = p => Void(() => p.HideNativeAd(true)),
        ["ShowToast"] = p => p.ShowToast("saved", 3f),
        ["ShowNativeIconAd"] = p => p.ShowNativeIconAd(false, true),
        ["ShowFullScreenAd"] = p => p.ShowFullScreenAd(false),
        ["Pay"] = p => p.Pay(600, "order-9", "Gems", "60 gems"),
        ["Replenishment"] = p => p.Replenishment(),
        ["MoreWonderfulAllowed"] = p => p.MoreWonderfulAllowed(),
        ["IsTimeEnable"] = p => p.IsTimeEnable(),
        ["MoreWonderful"] = p => p.MoreWonderful(),
        ["ContactCustomerService"] = p => p.ContactCustomerService(),
        ["PrivacyPolicy"] = p => p.PrivacyPolicy("personal", true),
        ["GetAppLanguage"] = p => p.GetAppLanguage(),
        ["LoopAd"] = p => Void(() => p.LoopAd(true)),
    };

    /// <summary>
    /// Columns are the operation's key, the native method name, the result type requested and then
    /// the arguments expected on the native side. Rows without arguments give an empty args array.
    /// Two inputs are deliberately missing: Login's user data and ShowToast's duration of 3. Many
    /// operations that return a bool request no result, so their answer tells whether the call went
    /// through and not what the native side replied.
    /// </summary>
    [Theory]
    [InlineData("Login", "Login", HostResultType.None)]
    [InlineData("AllowEngineQuit", "AllowEngineQuit", HostResultType.Int)]
    [InlineData("InitAdSdkAtFirst", "InitAdSdkAtFirst", HostResultType.Bool)]
    [InlineData("GetAppType", "GetAppType", HostResultType.Text)]
    [InlineData("ShowSplashAd", "ShowSplashAd", HostResultType.None)]
    [InlineData("ShowRewardedVideoAd", "ShowRewardedVideoAd", HostResultType.None, "coin500")]
    [InlineData("ShowBannerAd", "ShowBannerAd", HostResultType.None, true)]
    [InlineData("HideBannerAd", "HideBannerAd", HostResultType.None, false)]
    [InlineData("ShowInterstitialAd", "ShowInterstitialAd", HostResultType.None, false)]
    [InlineData("HideInterstitialAd", "HideInterstitialAd", HostResultType.None, true)]
    [InlineData("ShowInterstitialVideoAd", "ShowInterstitialVideoAd", HostResultType.None, true)]
    [InlineData("ShowNativeAd", "ShowNativeAd", HostResultType.None, true, false)]
    [InlineData("HideNativeAd", "HideNativeAd", HostResultType.None, true)]
    [InlineData("ShowToast", "ShowToast", HostResultType.None, "saved")]
    [InlineData("ShowNativeIconAd", "ShowNativeIconAd", HostResultType.None, false, true)]
    [InlineData("ShowFullScreenAd", "ShowFullScreenAd", HostResultType.None, false)]
    [InlineData("Pay", "Pay", HostResultType.None, 600, "order-9", "Gems", "60 gems")]
    [InlineData("Replenishment", "Replenishment", HostResultType.None)]
    [InlineData("MoreWonderfulAllowed", "MoreWonderfulAllowed", HostResultType.Bool)]
    [InlineData("IsTimeEnable", "IsTimeEnable", HostResultType.Bool)]
    [InlineData("MoreWonderful", "MoreWonderful", HostResultType.None)]
    [InlineData("ContactCustomerService", "ShowContact", HostResultType.None)]
    [InlineData("PrivacyPolicy", "PrivacyPolicy", HostResultType.None, "personal", true)]
    [InlineData("GetAppLanguage", "GetAppLanguage", HostResultType.Int)]
    [InlineData("LoopAd", "SetLoopAdState", HostResultType.None, true)]
    public void Each_operation_calls_its_native_method_with_its_arguments_in_order_and_types(
        string operation, string javaMethod, HostResultType returns, params object[] args)
    {
        var host = new FakeHost();
        using var engine = NewEngine(host);

        Operations[operation](new PlatformAndroid(engine));

        // Each operation must make one native call and no more. Quit can make two, so it has its
        // own test instead of a table entry.
        var call = Assert.Single(host.Calls);
        Assert.Equal(javaMethod, call.Method);
        Assert.Equal(returns, call.ResultType);
        Assert.Equal(args, call.Args);
        // Types are compared apart from values: 600 must arrive as an int and true as a bool, not
        // as text or a wider number.
        Assert.Equal(args.Select(a => a.GetType()), call.Args.Select(a => a.GetType()));
    }

    [Fact]
    public void The_method_names_are_the_constants_with_two_exceptions()
    {
        // GetFields lists the public constants, so reflection picks up a new one by itself. The
        // count below then fails until the test is brought up to date.
        var constants = typeof(Constant.AdMethodName).GetFields().ToDictionary(f => f.Name, f => (string)f.GetValue(null)!);

        Assert.Equal(26, constants.Count);
        Assert.Equal("ShowContact", constants["ContactCustomerService"]);
        Assert.Equal("SetLoopAdState", constants["LoopAd"]);
        // For the other 24 constants the name equals the value, so renaming one without changing
        // its text fails here.
        Assert.All(constants.Where(c => c.Key is not ("ContactCustomerService" or "LoopAd")), c => Assert.Equal(c.Key, c.Value));
        Assert.Equal(["privacy", "personal", "sdk"], new[] { Constant.Privacy.PrivacyPolicy, Constant.Privacy.Personal, Constant.Privacy.SDK });
    }

    /// <summary>
    /// The defaults are not all false: AllowEngineQuit answers true, the app type is 0 and the
    /// language is simplified Chinese. Operations without a result are listed as null, which is
    /// what the Void helper returns for them.
    /// </summary>
    [Theory]
    [InlineData("AllowEngineQuit", true)]
    [InlineData("InitAdSdkAtFirst", false)]
    [InlineData("GetAppType", 0)]
    [InlineData("ShowSplashAd", false)]
    [InlineData("ShowRewardedVideoAd", false)]
    [InlineData("ShowBannerAd", false)]
    [InlineData("HideInterstitialAd", false)]
    [InlineData("ShowNativeAd", false)]
    [InlineData("ShowToast", false)]
    [InlineData("Pay", false)]
    [InlineData("MoreWonderfulAllowed", false)]
    [InlineData("ContactCustomerService", false)]
    [InlineData("PrivacyPolicy", false)]
    [InlineData("GetAppLanguage", Language.ChineseSimplified)]
    [InlineData("Login", null)]
    [InlineData("LoopAd", null)]
    public void Without_a_host_every_operation_answers_its_default(string operation, object? expected)
    {
        using var engine = NewEngine(host: null);

        // The comparison is between boxed objects, so the type counts too: GetAppType must give an
        // int 0 and GetAppLanguage a Language value.
        Assert.Equal(expected, Operations[operation](new PlatformAndroid(engine)));
    }

    [Fact]
    public void A_failing_call_is_logged_with_its_arguments_method_reason_and_default()
    {
        using var log = new LogCapture(LogChannel.App);
        // Fail makes the fake host report the method as failed without throwing; the test of a
        // throwing host covers the other path to the default.
        var host = new FakeHost().Fail("PrivacyPolicy").Fail("GetAppType");
        using var engine = NewEngine(host);
        var platform = new PlatformAndroid(engine);

        Assert.False(platform.PrivacyPolicy("personal", true));
        Assert.Equal(0, platform.GetAppType());

        // The arguments are joined without a separator, so "personal" and true read as
        // personalTrue. The reason comes from the host, and the default that was used ends the
        // line.
        Assert.True(log.Has(LogLevel.Warning, "调用Android层参数为【personalTrue】的方法【PrivacyPolicy】时发生错误：no method PrivacyPolicy,使用默认返回值:False"));
        // GetAppType has no arguments, which leaves the brackets empty.
        Assert.True(log.Has(LogLevel.Warning, "调用Android层参数为【】的方法【GetAppType】时发生错误："));
    }

    [Fact]
    public void A_host_that_throws_or_answers_the_wrong_kind_gives_the_default()
    {
        using var log = new LogCapture(LogChannel.App);
        // An exception from the bridge must not reach the game. It is logged and the operation's
        // default is returned, which for AllowEngineQuit is true, so a broken host does not stop
        // the engine from quitting.
        var throwing = new FakeHost { ThrowOnEveryCall = new InvalidOperationException("the activity went away") };
        using var engine = NewEngine(throwing);
        var platform = new PlatformAndroid(engine);

        Assert.False(platform.ShowBannerAd(true));
        Assert.True(platform.AllowEngineQuit);
        Assert.True(log.Has(LogLevel.Warning, "the activity went away"));

        // Here the calls succeed but the replies do not fit: text where a bool is wanted and null
        // where a number is wanted. Both count as no answer and give the default.
        var wrongKind = new FakeHost().Answer("InitAdSdkAtFirst", "yes").Answer("GetAppLanguage", null);
        using var engine2 = NewEngine(wrongKind);
        var platform2 = new PlatformAndroid(engine2);
        Assert.False(platform2.InitAdSdkAtFirst());
        Assert.Equal(Language.ChineseSimplified, platform2.GetAppLanguage());
    }

    /// <summary>
    /// A reply that is not a number, is empty or is null gives 0, the same value as without a host.
    /// Of the types tried, 1 turns the switch on and both 2 and 0 leave it off.
    /// </summary>
    [Theory]
    [InlineData("1", 1, true)]
    [InlineData("2", 2, false)]
    [InlineData("abc", 0, false)]
    [InlineData("", 0, false)]
    [InlineData(null, 0, false)]
    public void The_app_type_text_is_read_as_a_decimal_integer(string? reply, int appType, bool switchOn)
    {
        var host = new FakeHost().Answer("GetAppType", reply);
        using var engine = NewEngine(host);
        var platform = new PlatformAndroid(engine);

        Assert.Equal(appType, platform.GetAppType());
        Assert.Equal(switchOn, platform.SwitchEnable);
    }

    [Fact]
    public void The_app_type_is_asked_only_during_the_first_30_seconds_of_real_time()
    {
        var host = new FakeHost().Answer("GetAppType", "1");
        using var engine = NewEngine(host);
        var platform = new PlatformAndroid(engine);

        // At 10 seconds the host may still be asked, and it answers 1. The reply is then changed
        // and the clock moved on to 60 seconds, past the limit, so the 1 returned afterwards can
        // come only from the remembered answer.
        engine.StepFrame(10f);
        Assert.Equal(1, platform.GetAppType());
        host.Answer("GetAppType", "0");
        engine.StepFrame(50f);

        Assert.Equal(1, platform.GetAppType());
        Assert.True(platform.SwitchEnable);
        // SwitchEnable works from the same remembered app type and adds no call of its own.
        Assert.Single(host.Calls);

        var late = new FakeHost().Answer("GetAppType", "1");
        using var engine2 = NewEngine(late);
        // The first question comes at 31 seconds, when nothing has been remembered. The result is
        // 0 although the host would have said 1, and the host is not called.
        engine2.StepFrame(31f);
        Assert.Equal(0, new PlatformAndroid(engine2).GetAppType());
        Assert.Empty(late.Calls);
    }

    /// <summary>
    /// The native value 0 means the engine may quit; 1 and -1 both mean that it may not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void Quit_ends_the_app_through_the_engine_only_when_the_native_layer_allows_it(int nativeValue, bool engineQuits)
    {
        var host = new FakeHost().Answer("AllowEngineQuit", nativeValue);
        using var engine = NewEngine(host);

        // Quit returns true on both routes, so the caller cannot tell from the result which side
        // ends the app.
        Assert.True(new PlatformAndroid(engine).Quit());

        Assert.Equal(engineQuits, engine.QuitRequested);
        // The permission is asked first. With 0 the engine is told to quit and the native Quit is
        // not called; otherwise the native Quit follows and the engine gets no request.
        Assert.Equal(engineQuits ? ["AllowEngineQuit"] : ["AllowEngineQuit", "Quit"], host.Names);
    }

    /// <summary>
    /// The numbers follow the Language enum except for 0: there 0 is Unspecified, but from the
    /// native layer it means simplified Chinese. 999 names no language and gives Unspecified.
    /// </summary>
    [Theory]
    [InlineData(0, Language.ChineseSimplified)]
    [InlineData(14, Language.English)]
    [InlineData(9, Language.ChineseTraditional)]
    [InlineData(999, Language.Unspecified)]
    public void The_native_language_number_maps_to_a_language(int nativeValue, Language expected)
    {
        var host = new FakeHost().Answer("GetAppLanguage", nativeValue);
        using var engine = NewEngine(host);

        Assert.Equal(expected, new PlatformAndroid(engine).GetAppLanguage());
    }

    [Fact]
    public void Push_ads_answer_false_without_calling_the_native_layer()
    {
        var host = new FakeHost();
        using var engine = NewEngine(host);
        var platform = new PlatformAndroid(engine);

        // These four answer false even with a working host, so here false does not mean that a
        // native call failed.
        Assert.False(platform.ShowPushGrid9Ad(true));
        Assert.False(platform.HidePushGrid9Ad(true));
        Assert.False(platform.ShowPushBannerAd(true));
        Assert.False(platform.HidePushBannerAd(true));
        Assert.Empty(host.Calls);
        Assert.False(platform.IsMiniGame);
    }

    /// <summary>
    /// Text, chars, numbers and bools are appended as they are, so 1.5, 'x', 7 and 2.25 run
    /// together as 1.5x72.25. Other values, null included, are written in a serialized form closed
    /// by a semicolon. A nested object array is flattened into its elements, but an int array is
    /// not an object array and is therefore written whole as [1,2]; while an enum appears as its
    /// number.
    /// </summary>
    public static TheoryData<object?[], string> ArgumentTexts => new()
    {
        { [true, "abc"], "Trueabc" },
        { [5, null], "5null;" },
        { [], "" },
        { [1.5f, 'x', 7L, 2.25], "1.5x72.25" },
        { [new object?[] { false, 3 }, "z"], "False3z" },
        { [new[] { 1, 2 }], "[1,2];" },
        { [Language.English], "14;" },
    };

    [Theory]
    [MemberData(nameof(ArgumentTexts))]
    public void The_argument_text_of_failure_messages(object?[] args, string expected)
    {
        Assert.Equal(expected, PlatformAndroid.GetArgsStr(args));
    }

    /// <summary>
    /// The clock moves only when a test steps a frame, so an engine that has not been stepped is
    /// still within the period in which the app type may be asked for.
    /// </summary>
    private static Engine NewEngine(IHostBridge? host) => new(new EngineOptions { Clock = new ManualClock(), Host = host });

    /// <summary>
    /// Lets operations without a result share the table's delegate type; their null result is what
    /// the test of defaults expects for Login and LoopAd.
    /// </summary>
    private static object? Void(Action call)
    {
        call();
        return null;
    }
}
