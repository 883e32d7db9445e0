/*
 * Runs the web request service in a frame-stepped host against a local test server and checks what
 * it reports through events. The constructor subscribes to the started, succeeded and failed
 * events, and Record copies each one into the shared list _seen together with its frame number and
 * thread. A test adds requests, steps frames, usually awaits Result, and then asserts on _seen, on
 * the service's counters or on what the server received. Nothing moves without frames, so a test
 * that adds a request has to step them itself or through Result.
 */
using System.Text;
using Trellis.Events;
using Trellis.Tests.Support;
using Trellis.WebRequests;

namespace Trellis.Tests.WebRequests;

public sealed class WebRequestServiceTests : IDisposable
{
    /// <summary>
    /// Real-time bound on waiting for requests to settle. It is separate from the request time
    /// limits, which count engine time; running past it throws and so fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly FrameworkHost _host = new();
    private readonly TestHttpServer _server = new();
    private readonly WebRequestService _web;
    /// <summary>
    /// Kept in dispatch order, which the priority test relies on when it reads the start order.
    /// </summary>
    private readonly List<Seen> _seen = [];
    // The thread that runs the frames right now; an async test may move between threads across awaits.
    private int _framesThread = -1;

    /// <summary>
    /// xUnit builds a new instance for each test case, so host, server and recorded events start
    /// fresh every time.
    /// </summary>
    public WebRequestServiceTests()
    {
        var events = _host.Add<EventService>();
        _web = _host.Add<WebRequestService>();
        // Records are reused after dispatch, so the handlers copy what they need.
        events.Subscribe(WebRequestStarted.EventId, (_, e) =>
        {
            var s = (WebRequestStarted)e;
            Record("started", s.SerialId, s.WebRequestUri, s.UserData, null, null);
        });
        events.Subscribe(WebRequestSucceeded.EventId, (_, e) =>
        {
            var s = (WebRequestSucceeded)e;
            Record("succeeded", s.SerialId, s.WebRequestUri, s.UserData, s.GetWebResponseBytes(), null);
        });
        events.Subscribe(WebRequestFailed.EventId, (_, e) =>
        {
            var f = (WebRequestFailed)e;
            Record("failed", f.SerialId, f.WebRequestUri, f.UserData, null, f.ErrorMessage);
        });
    }

    /// <summary>
    /// The host that runs the service goes first, then the server its requests talk to.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Bytes is filled only for a success and Error only for a failure; a started entry has null in
    /// both.
    /// </summary>
    private sealed record Seen(string Kind, int SerialId, string Uri, object? UserData, byte[]? Bytes, string? Error, long Frame, bool InFrameOnMainThread);

    /// <summary>
    /// Runs inside the event handler, so the frame count and thread id are those of the dispatch.
    /// Outside Frames the expected thread is -1, which no managed thread has, so the flag comes out
    /// false.
    /// </summary>
    private void Record(string kind, int id, string uri, object? userData, byte[]? bytes, string? error) =>
        _seen.Add(new Seen(kind, id, uri, userData, bytes, error, _host.Engine.Time.FrameCount, Environment.CurrentManagedThreadId == _framesThread));

    /// <summary>
    /// Marks the calling thread as the frame thread for just these frames. The finally resets it
    /// even if a frame throws, so an event dispatched between calls can't pass as one raised in a
    /// frame.
    /// </summary>
    private void Frames(int count)
    {
        _framesThread = Environment.CurrentManagedThreadId;
        try
        {
            _host.Frames(count);
        }
        finally
        {
            _framesThread = -1;
        }
    }

    /// <summary>
    /// Any kind other than started counts as an end, so success and failure both stop the loop in
    /// Result.
    /// </summary>
    private bool Finished(int serialId) => _seen.Exists(s => s.SerialId == serialId && s.Kind != "started");

    /// <summary>Runs frames until the request's result has been dispatched, waiting (not sleeping) for the agents in between.</summary>
    private async Task<Seen> Result(int serialId)
    {
        // Each round steps one frame so that waiting requests can start, awaits the agents, then
        // steps two more so that the outcome can be dispatched. Requests queued behind others need
        // several rounds; 20 is the cap.
        for (var round = 0; round < 20 && !Finished(serialId); round++)
        {
            Frames(1);
            await _web.RequestsSettled().WaitAsync(Patience);
            Frames(2);
        }
        // Single throws if no result came within the rounds, and also if a request reported two.
        return _seen.Single(s => s.SerialId == serialId && s.Kind != "started");
    }

    [Fact]
    public async Task An_answered_request_succeeds_with_body_and_user_data_on_a_later_frame_on_the_main_thread()
    {
        _server.Answer("/ok", [1, 2, 3, 250]);
        var owner = new object();

        var frameAdded = _host.Engine.Time.FrameCount;
        var id = _web.AddWebRequest(_server.Url("/ok"), userData: owner);
        // Adding only queues the request: no event fires and no agent takes it before the next
        // frame.
        Assert.Empty(_seen);
        Assert.Equal(1, _web.WaitingTaskCount);

        Frames(1);
        Assert.Equal(0, _web.WaitingTaskCount);
        Assert.Equal(1, _web.WorkingAgentCount);
        Assert.Equal(_web.TotalAgentCount - 1, _web.FreeAgentCount);

        var result = await Result(id);
        Assert.Equal("succeeded", result.Kind);
        Assert.Equal([1, 2, 3, 250], result.Bytes);
        Assert.Same(owner, result.UserData);
        Assert.Equal(_server.Url("/ok"), result.Uri);
        Assert.True(result.Frame > frameAdded);
        Assert.True(result.InFrameOnMainThread);

        var started = _seen.Single(s => s.Kind == "started");
        Assert.Equal(id, started.SerialId);
        Assert.Same(owner, started.UserData);
        Assert.True(started.Frame <= result.Frame);
        Assert.Equal(0, _web.WorkingAgentCount);
        Assert.Equal("GET", _server.Received.Single().Method);
    }

    public static TheoryData<string> FailingPaths => ["/error", "/silent", "/refused", "not an address"];

    [Theory]
    [MemberData(nameof(FailingPaths))]
    public async Task Error_status_time_out_connection_error_and_bad_address_all_fail_with_a_reason(string path)
    {
        _server.AnswerStatus("/error", 500);
        _server.NeverAnswer("/silent");
        // Two of the four cases never reach the test server: /refused is swapped for a loopback
        // port nobody listens on, and the malformed address is passed on unchanged.
        var uri = path switch
        {
            "/refused" => $"http://127.0.0.1:{ClosedPort()}/x",
            "not an address" => path,
            _ => _server.Url(path),
        };
        var owner = new object();

        // Only the silent server hits the time limit: its frames step past it; the others never get there.
        var id = _web.AddWebRequest(uri, userData: owner, timeoutSeconds: 0.5f);
        // At 60 frames a second, 40 frames are about 0.67 s of engine time, past the 0.5 s limit.
        if (path == "/silent") _host.Frames(40);
        var result = await Result(id);

        Assert.Equal("failed", result.Kind);
        Assert.Same(owner, result.UserData);
        Assert.False(string.IsNullOrWhiteSpace(result.Error));
        if (path == "/error") Assert.Contains("500", result.Error);
        if (path == "/silent") Assert.Contains("time limit", result.Error);
        Assert.Equal(0, _web.WorkingAgentCount);
    }

    /// <summary>
    /// The limit is inclusive: 100 bytes pass a limit of 100 and 101 fail. An empty body passes
    /// even a limit of 0.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(300_000, 1_000, false)]
    [InlineData(0, 0, true)]
    public async Task A_body_longer_than_the_request_s_limit_fails_and_one_within_it_arrives_whole(int length, int limit, bool arrives)
    {
        var body = new byte[length];
        // Seeded with the length, so each case sends the same bytes on every run.
        new Random(length).NextBytes(body);
        _server.Answer("/sized", body);

        var result = await Result(_web.AddWebRequest(_server.Url("/sized"), maxResponseLength: limit));

        Assert.Equal(arrives ? "succeeded" : "failed", result.Kind);
        if (arrives) Assert.Equal(body, result.Bytes);
        else Assert.Contains($"longer than the {limit} bytes allowed", result.Error);
    }

    [Theory]
    [InlineData("/four", "succeeded")] // a body that is there is not read: the status decides
    [InlineData("/error", "failed")]
    public async Task A_request_that_reads_no_body_is_decided_by_its_status(string path, string outcome)
    {
        _server.Answer("/four", [1, 2, 3, 4]);
        _server.AnswerStatus("/error", 500);

        var result = await Result(_web.AddWebRequest(_server.Url(path), timeoutSeconds: 10f, readBody: false));

        Assert.Equal(outcome, result.Kind);
        // An unread body arrives as an empty array, not as null.
        if (outcome == "succeeded") Assert.Empty(result.Bytes!);
    }

    [Fact]
    public async Task The_time_limit_runs_on_the_engines_unscaled_clock_and_keeps_running_while_paused()
    {
        _server.NeverAnswer("/silent");
        // The service-wide limit applies here because the request below names none of its own.
        _web.Timeout = 2f;
        _host.Engine.Time.TimeScale = 0f;

        var id = _web.AddWebRequest(_server.Url("/silent"));
        _host.Frames(110); // 1.83 s of engine time: still inside the limit, however long the machine took
        await Task.Yield();
        Assert.False(Finished(id));

        _host.Frames(12); // past 2 s
        var result = await Result(id);

        Assert.Equal("failed", result.Kind);
        Assert.Contains("time limit of 2 s", result.Error);
        // 2 s is 120 frames, so the failure is due just after that. The upper bound leaves room
        // for the frames Result may add to the 122 stepped here.
        Assert.InRange(result.Frame, 121, 126);
    }

    [Fact]
    public async Task A_post_sends_its_body_and_content_type()
    {
        _server.Answer("/post", "thanks");
        var body = Encoding.UTF8.GetBytes("""{"opCode":1}""");

        // Passing a body makes the request a POST; the first test, which passes none, sees a GET.
        var id = _web.AddWebRequest(_server.Url("/post"), body, "application/json");
        var result = await Result(id);

        Assert.Equal("succeeded", result.Kind);
        Assert.Equal("thanks", Encoding.UTF8.GetString(result.Bytes!));
        var received = _server.Received.Single();
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/json", received.ContentType);
        Assert.Equal(body, received.Body);
    }

    [Fact]
    public async Task One_agent_takes_requests_by_priority_then_in_order()
    {
        _server.Answer("/a", "a");
        _web.AgentCount = 1;
        // The lowest priority is added first, so plain arrival order would fail the check; the two
        // equal priorities show that ties keep their order.
        var low = _web.AddWebRequest(_server.Url("/a?low"), priority: 0);
        var high = _web.AddWebRequest(_server.Url("/a?high"), priority: 5);
        var midFirst = _web.AddWebRequest(_server.Url("/a?mid1"), priority: 1);
        var midSecond = _web.AddWebRequest(_server.Url("/a?mid2"), priority: 1);

        Frames(1);
        Assert.Equal(1, _web.WorkingAgentCount);
        Assert.Equal(3, _web.WaitingTaskCount);
        Assert.Equal(0, _web.FreeAgentCount);

        // With a single agent, the last request in line can finish only after the other three have
        // started.
        await Result(low);
        var startOrder = _seen.Where(s => s.Kind == "started").Select(s => s.SerialId);
        Assert.Equal([high, midFirst, midSecond, low], startOrder);
    }

    [Fact]
    public async Task Removed_requests_fire_nothing_more_and_free_their_agent()
    {
        _server.NeverAnswer("/silent");
        _server.Answer("/ok", "ok");
        _web.AgentCount = 1;
        var running = _web.AddWebRequest(_server.Url("/silent"));
        var waiting = _web.AddWebRequest(_server.Url("/ok?dropped"));
        Frames(1);

        Assert.True(_web.RemoveWebRequest(waiting));
        Assert.True(_web.RemoveWebRequest(running));
        // A second removal, like an id that was never handed out, returns false instead of
        // throwing.
        Assert.False(_web.RemoveWebRequest(running));
        Assert.False(_web.RemoveWebRequest(12345));
        Assert.Equal(1, _web.FreeAgentCount);

        var next = _web.AddWebRequest(_server.Url("/ok"));
        Assert.Equal("succeeded", (await Result(next)).Kind);
        // Settling and stepping three more frames gives a late event from a removed request the
        // chance to show up before the checks below.
        await _web.RequestsSettled().WaitAsync(Patience);
        Frames(3);
        Assert.DoesNotContain(_seen, s => s.SerialId == waiting);
        Assert.DoesNotContain(_seen, s => s.SerialId == running && s.Kind != "started");
    }

    [Fact]
    public void Remove_all_empties_queue_and_agents()
    {
        _server.NeverAnswer("/silent");
        _web.AgentCount = 1;
        _web.AddWebRequest(_server.Url("/silent"));
        _web.AddWebRequest(_server.Url("/silent"));
        Frames(1);

        // The count covers both the request on the agent and the one still queued.
        Assert.Equal(2, _web.RemoveAllWebRequests());
        Assert.Equal(0, _web.WaitingTaskCount);
        Assert.Equal(0, _web.WorkingAgentCount);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is running, and
        // once that stops a connection to it is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
