/*
 * Starts a real DevServer for each test and talks to it over HTTP, changing its state through the
 * admin endpoint and checking what the ordinary endpoints then answer. Admin posts a change and
 * asserts the status, while Province reads one field of the region reply. Faults, the region
 * choice and hand-set replies live in the running server, so a fresh one per test keeps them
 * apart. The command-line test only parses options and sends no request.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace DevServer.Tests;

/// <summary>The DevServer on a free loopback port: its faults, its admin endpoint, its region choice and extra groups.</summary>
public sealed class DevServerTests : IAsyncLifetime
{
    private WebApplication _app = null!;
    private HttpClient _client = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address can be read only after the
        // start. The slow delay of 0.3 s stays below the client's 1 s timeout, which is how slow
        // still succeeds while hang is cancelled.
        _app = DevServerApp.Build(new DevServerOptions { Port = 0, LogRequests = false, SlowSeconds = 0.3 }, new EchoGroup());
        await _app.StartAsync();
        _client = new HttpClient { BaseAddress = new Uri(DevServerApp.BaseAddress(_app)), Timeout = TimeSpan.FromSeconds(1) };
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    [Fact]
    public void It_listens_on_loopback_only() => Assert.StartsWith("http://127.0.0.1:", DevServerApp.BaseAddress(_app));

    [Theory]
    [InlineData("error")]
    [InlineData("garbage")]
    [InlineData("close")]
    [InlineData("hang")]
    [InlineData("slow")]
    public async Task Each_fault_breaks_only_its_endpoint_and_none_heals_it(string mode)
    {
        // The fault is set by the name heartbeat, but the endpoint it affects is requested as
        // custom/infoEn.
        await Admin($"fault?endpoint=heartbeat&mode={mode}", HttpStatusCode.OK);

        switch (mode)
        {
            case "error":
                Assert.Equal(HttpStatusCode.InternalServerError, (await _client.GetAsync("custom/infoEn?info=0")).StatusCode);
                break;
            case "garbage":
                // GetStringAsync throws on an error status, so the garbage has to arrive with a
                // success status and fail only when parsed.
                var body = await _client.GetStringAsync("custom/infoEn?info=0");
                Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(body));
                break;
            case "close":
                await Assert.ThrowsAsync<HttpRequestException>(() => _client.GetAsync("custom/infoEn?info=0"));
                break;
            case "hang":
                // HttpClient reports its own timeout as a TaskCanceledException, so this case
                // takes about a second.
                await Assert.ThrowsAsync<TaskCanceledException>(() => _client.GetAsync("custom/infoEn?info=0"));
                break;
            case "slow":
                var watch = System.Diagnostics.Stopwatch.StartNew();
                Assert.Equal(HttpStatusCode.OK, (await _client.GetAsync("custom/infoEn?info=0")).StatusCode);
                // Checked against 0.25 s rather than the configured 0.3 s, which leaves room for
                // timer inaccuracy.
                Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(0.25));
                break;
        }
        // Another endpoint must still answer while the fault is active.
        Assert.Equal(HttpStatusCode.OK, (await _client.GetAsync("ip/region")).StatusCode);

        await Admin("fault?endpoint=heartbeat&mode=none", HttpStatusCode.OK);
        Assert.Equal(HttpStatusCode.OK, (await _client.GetAsync("custom/infoEn?info=0")).StatusCode);
    }

    [Fact]
    public async Task All_sets_every_endpoint_including_added_groups_and_a_single_endpoint_wins_over_it()
    {
        await Admin("fault?endpoint=all&mode=error", HttpStatusCode.OK);
        // A mode of none set on one endpoint is a setting of its own: it shields region from the
        // error set for all.
        await Admin("fault?endpoint=region&mode=none", HttpStatusCode.OK);

        Assert.Equal(HttpStatusCode.InternalServerError, (await _client.GetAsync("dfs/id=x")).StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, (await _client.GetAsync("echo")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _client.GetAsync("ip/region")).StatusCode);
    }

    /// <summary>
    /// The misspelt endpoint in the first case is deliberate.
    /// </summary>
    [Theory]
    [InlineData("fault?endpoint=hearbeat&mode=error")]
    [InlineData("fault?endpoint=heartbeat&mode=sometimes")]
    [InlineData("region?name=atlantis")]
    public async Task The_admin_endpoint_refuses_names_it_does_not_know(string query) => await Admin(query, HttpStatusCode.BadRequest);

    [Fact]
    public async Task The_region_comes_from_the_request_or_else_from_the_current_choice()
    {
        Assert.Equal("广东省", await Province("ip/region"));
        Assert.Equal("北京市", await Province("ip/region?region=beijing"));
        await Admin("region?name=shanghai", HttpStatusCode.OK);
        Assert.Equal("上海市", await Province("ip/region"));
    }

    [Fact]
    public async Task A_reply_set_by_hand_is_served_as_it_is_until_an_empty_one_restores_the_normal_reply_and_requests_are_counted()
    {
        // The repeated "data" key and the null country show that the text is passed through
        // untouched; the comparison is on the raw string.
        const string reply = "{\"data\":{\"country\":null},\"data\":1}";
        var set = await _client.PostAsync("admin/reply?endpoint=region", new StringContent(reply));
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        Assert.Equal(reply, await _client.GetStringAsync("ip/region"));

        await _client.PostAsync("admin/reply?endpoint=region", new StringContent(""));
        Assert.Equal("广东省", await Province("ip/region"));
        Assert.Equal(HttpStatusCode.BadRequest, (await _client.PostAsync("admin/reply?endpoint=nope", new StringContent("x"))).StatusCode);

        var state = JsonNode.Parse(await _client.GetStringAsync("admin/state"))!;
        // Two requests reached region: the hand-set reply and the restored one. The admin posts
        // that name region are not counted.
        Assert.Equal(2, (int)state["requests"]!["region"]!);
    }

    [Theory]
    [InlineData(new[] { "--port", "9000", "--fault", "heartbeat=hang", "--region", "beijing" }, true)]
    [InlineData(new[] { "--port", "x" }, false)]
    [InlineData(new[] { "--fault", "heartbeat" }, false)]
    [InlineData(new[] { "--region", "atlantis" }, false)]
    [InlineData(new[] { "--what" }, false)]
    public void The_command_line_is_read_or_refused_with_a_reason(string[] args, bool ok)
    {
        Assert.Equal(ok, DevServerOptions.TryParse(args, out var options, out var error));
        if (!ok)
        {
            Assert.NotEmpty(error);
            return;
        }
        Assert.Equal(9000, options.Port);
        // Assert.Single also returns the one element, so this checks both the count and the parsed
        // pair.
        Assert.Equal(("heartbeat", FaultMode.Hang), Assert.Single(options.Faults));
        Assert.Equal("beijing", options.Region);
    }

    private async Task<string?> Province(string path) =>
        (string?)JsonNode.Parse(await _client.GetStringAsync(path))!["data"]!["region"]!["province"];

    private async Task Admin(string query, HttpStatusCode expected) =>
        Assert.Equal(expected, (await _client.PostAsync("admin/" + query, null)).StatusCode);

    // An extra endpoint group, as the resource-update endpoints add theirs.
    private sealed class EchoGroup : IEndpointGroup
    {
        /// <summary>
        /// WithFault ties the route to the name "echo", which is how a fault set for all endpoints
        /// reaches it.
        /// </summary>
        public void Map(IEndpointRouteBuilder routes, DevServerState state) =>
            routes.MapGet("/echo", () => "echo").WithFault(state, "echo");
    }
}
