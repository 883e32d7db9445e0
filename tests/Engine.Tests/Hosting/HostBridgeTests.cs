/*
 * Checks the bridge between the engine and its host application: incoming messages, outgoing
 * calls, opening of web addresses and the start-up logo hook. Messages sent from a worker thread
 * are queued and reach a Receiver's methods by object and method name in the next frame. Outgoing
 * calls go through a FakeHost with canned answers, and addresses go to a RecordingOpener, so no
 * real host or browser is involved.
 */
using Cobble.Hosting;
using Cobble.Tests.Support;

namespace Cobble.Tests.Hosting;

public sealed class HostBridgeTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = [];
        /// <summary>
        /// Managed id of the thread that ran OnLogin, compared with the test's own thread.
        /// </summary>
        public int Thread;

        public void OnLogin(string text)
        {
            Got.Add(text);
            Thread = Environment.CurrentManagedThreadId;
        }

        /// <summary>
        /// Takes no parameter, so the text sent along with the message is dropped.
        /// </summary>
        public void OnPing() => Got.Add("ping");
    }

    private sealed class FakeHost : IHostBridge
    {
        public readonly List<string> Calls = [];

        public object? Call(string method, HostResultType resultType, object[] args)
        {
            // Records the call before answering, so calls that throw are listed too.
            Calls.Add($"{method}({string.Join(",", args)}):{resultType}");
            return method switch
            {
                "GetAppType" => 1,
                "IsAdSdkFirst" => true,
                "Broken" => throw new InvalidOperationException("native failure"),
                "Wrong" => "text",
                _ => throw new HostCallException($"no method {method}"),
            };
        }
    }

    [Fact]
    public void Messages_from_any_thread_arrive_on_the_main_thread_in_the_next_frame()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("TesselRoot");
        var r = root.AddComponent<Receiver>();
        var main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            t.Engine.Host.SendMessage("TesselRoot", "OnLogin", "True");
            t.Engine.Host.SendMessage("TesselRoot", "OnPing", "ignored");
            t.Engine.Host.SendMessage("Nobody", "OnLogin", "x");
            t.Engine.Host.SendMessage("TesselRoot", "NoSuchMethod", "x");
        });
        worker.Start();
        // Joining first makes sure all four messages were sent, so the empty list shows that they
        // wait for a frame.
        worker.Join();
        Assert.Empty(r.Got);
        t.Frames(1);
        // The unknown object and the unknown method are skipped without stopping the frame, and
        // the other two keep their sending order.
        Assert.Equal(["True", "ping"], r.Got);
        Assert.Equal(main, r.Thread);
    }

    [Fact]
    public void Calls_need_a_host_and_answers_of_the_wrong_type_fail()
    {
        using var t = new TestEngine();
        Assert.False(t.Engine.Host.HasHost);
        Assert.Throws<HostCallException>(() => t.Engine.Host.Call("GetAppType", HostResultType.Int));

        var host = new FakeHost();
        t.Engine.Host.Host = host;
        Assert.Equal(1, t.Engine.Host.Call("GetAppType", HostResultType.Int));
        Assert.Equal(true, t.Engine.Host.Call("IsAdSdkFirst", HostResultType.Bool, "a", 2, false));
        // Arguments arrive in order and unchanged; the bool prints as "False" because string.Join
        // uses its ToString.
        Assert.Equal("IsAdSdkFirst(a,2,False):Bool", host.Calls[^1]);
        // Assert.Throws wants the exact type, so the host's InvalidOperationException must come
        // out as a HostCallException.
        Assert.Throws<HostCallException>(() => t.Engine.Host.Call("Broken", HostResultType.None));
        Assert.Throws<HostCallException>(() => t.Engine.Host.Call("Wrong", HostResultType.Int));
        Assert.Throws<HostCallException>(() => t.Engine.Host.Call("Missing", HostResultType.None));
        // The same call without an argument succeeded above, so it is the double 1.5 that is
        // refused.
        Assert.Throws<HostCallException>(() => t.Engine.Host.Call("GetAppType", HostResultType.Int, 1.5));
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = [];
        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.org/store", true)]
    [InlineData("http://127.0.0.1:8080/more", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? address, bool opens)
    {
        var opener = new RecordingOpener();
        using var engine = new Engine(new EngineOptions { Clock = new ManualClock(), UrlOpener = opener });
        // Refused addresses, null and empty included, return false without throwing and never
        // reach the opener.
        Assert.Equal(opens, engine.Host.OpenUrl(address));
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void A_start_up_hook_can_stop_the_logo_from_a_background_task()
    {
        using var t = new TestEngine();
        var ran = 0;
        StartupLogo.RegisterHook(logo =>
        {
            Interlocked.Increment(ref ran);
            // Stops the logo from another thread, so it may still be running when Show returns.
            Task.Run(logo.Stop);
        });
        t.Engine.StartupLogo.Show(t.Engine);
        // Show runs the hook before it returns, so the count needs no wait.
        Assert.Equal(1, ran);
        // Waits up to two seconds for the background stop; the assertion after it decides the
        // result.
        SpinWait.SpinUntil(() => t.Engine.StartupLogo.IsStopped, 2000);
        Assert.True(t.Engine.StartupLogo.IsStopped);
    }
}
