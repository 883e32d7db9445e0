/*
 * Lets a tester change and inspect the running server through the one DevServerState that Map
 * receives and each handler shares. The group filter checks the caller's address first, then the
 * route's handler validates its input. Bad input gets a 400 that lists the accepted values and
 * leaves the state as it was. An accepted change is stored, logged to the console and answered
 * with the same JSON that GET state returns, so the caller sees the result at once.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>
/// Run-time control for the tester, loopback callers only: GET admin/state, POST admin/fault?endpoint=E&amp;mode=M,
/// POST admin/region?name=N, POST admin/reply?endpoint=gameinfo|envelope|region (the body becomes that reply;
/// an empty body goes back to the normal one), GET admin/reports. Never under a fault itself.
/// </summary>
public sealed class AdminEndpoints : IEndpointGroup
{
    /// <summary>
    /// DevServerApp maps groups by ascending Order, then by full type name, so this one comes after
    /// groups with a lower number.
    /// </summary>
    public int Order => 30;

    public void Map(IEndpointRouteBuilder routes, DevServerState state)
    {
        var admin = routes.MapGroup("/admin");
        // Being on the group, the filter covers each route mapped on admin below; a route added
        // straight to routes would not get it.
        admin.AddEndpointFilter(async (context, next) =>
            IsLoopback(context.HttpContext.Connection.RemoteIpAddress) ? await next(context) : Results.StatusCode(403));
        admin.MapGet("/state", () => State(state));
        admin.MapPost("/fault", (string? endpoint, string? mode) => SetFault(state, endpoint, mode));
        admin.MapPost("/region", (string? name) => SetRegion(state, name));
        admin.MapGet("/reports", () => Results.Json(state.Reports));
        admin.MapPost("/reply", (string? endpoint, HttpRequest request) => SetReply(state, endpoint, request));
    }

    private static IResult SetFault(DevServerState state, string? endpoint, string? mode)
    {
        // The blank test must come first: it keeps a null endpoint from reaching Equals.
        if (string.IsNullOrWhiteSpace(endpoint) || !(endpoint.Equals(FaultTable.All, StringComparison.OrdinalIgnoreCase) || state.IsEndpoint(endpoint)))
            return Results.BadRequest($"endpoint must be one of: {FaultTable.All}, {string.Join(", ", state.FaultableEndpoints)}");
        if (!FaultModes.TryParse(mode, out var parsed))
            return Results.BadRequest($"mode must be one of: {string.Join(", ", FaultModes.Names)}");
        state.Faults.Set(endpoint, parsed);
        Console.WriteLine($"fault: {endpoint} -> {FaultModes.NameOf(parsed)}");
        return State(state);
    }

    private static IResult SetRegion(DevServerState state, string? name)
    {
        var preset = RegionPresets.Find(name);
        if (preset == null) return Results.BadRequest($"name must be one of: {string.Join(", ", RegionPresets.Names)}");
        // Stores the preset's own name, not the text the caller sent.
        state.Region = preset.Name;
        Console.WriteLine($"region: {preset.Name}");
        return State(state);
    }

    /// <summary>Largest reply body taken by admin/reply.</summary>
    public const int MaxReplyBytes = 64 * 1024 * 1024;

    private static async Task<IResult> SetReply(DevServerState state, string? endpoint, HttpRequest request)
    {
        if (request.ContentLength > MaxReplyBytes) return Results.StatusCode(413);
        using var reader = new StreamReader(request.Body, System.Text.Encoding.UTF8);
        var body = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
        // Null means no override, so posting an empty body for region makes replies.region false
        // again.
        var text = body.Length == 0 ? null : body;
        // A missing endpoint gives null, matches no case and ends in the 400 of the default
        // branch.
        switch (endpoint?.ToLowerInvariant())
        {
            case "gameinfo": state.GameInfoText = text; break;
            case "envelope": state.GameInfoEnvelope = text; break;
            case "region": state.RegionReply = text; break;
            default: return Results.BadRequest("endpoint must be one of: gameinfo, envelope, region");
        }
        Console.WriteLine($"reply: {endpoint} -> {(text == null ? "normal" : $"{text.Length} characters")}");
        return State(state);
    }

    private static IResult State(DevServerState state)
    {
        var (all, byEndpoint) = state.Faults.Snapshot();
        var endpoints = new JsonObject();
        // An endpoint without an entry of its own shows the mode set for all.
        foreach (var name in state.FaultableEndpoints)
            endpoints[name] = FaultModes.NameOf(byEndpoint.TryGetValue(name, out var mode) ? mode : all);
        // Request counts are sorted ordinally for a stable order, and replies tells only whether
        // an override is set, not its text.
        var body = new JsonObject
        {
            ["faults"] = endpoints,
            ["region"] = state.Region,
            ["regions"] = new JsonArray(RegionPresets.Names.Select(n => (JsonNode)n!).ToArray()),
            ["gameInfo"] = state.Options.GameInfoPath,
            ["reports"] = state.Reports.Count,
            ["requests"] = new JsonObject(state.RequestCounts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["replies"] = new JsonObject
            {
                ["gameinfo"] = state.GameInfoText != null,
                ["envelope"] = state.GameInfoEnvelope != null,
                ["region"] = state.RegionReply != null,
            },
        };
        return Results.Text(body.ToJsonString(), "application/json");
    }

    /// <summary>
    /// An unknown (null) address counts as not loopback, so that caller gets the 403.
    /// </summary>
    private static bool IsLoopback(IPAddress? address) => address != null && IPAddress.IsLoopback(address);
}
