using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>
/// The region lookup (GET ip/region, optionally ?region=NAME). Its reply nests the values the way a lookup
/// service does, so the switch configuration's key paths have levels to walk:
/// <c>{"status":"success","data":{"ip":…,"country":…,"region":{"province":…,"city":…,"district":…}}}</c>,
/// reached by "data|ip", "data|country", "data|region|province", "data|region|city", "data|region|district".
/// </summary>
public sealed class RegionEndpoints : IEndpointGroup
{
    /// <summary>Path of the lookup, as the switch configuration's url names it.</summary>
    public const string Path = "/ip/region";

    public int Order => 10;

    public void Map(IEndpointRouteBuilder routes, DevServerState state)
    {
        routes.MapGet(Path, (string? region, HttpContext http) => Lookup(state, region, http)).WithFault(state, "region");
    }

    private static IResult Lookup(DevServerState state, string? region, HttpContext http)
    {
        if (state.RegionReply is { } reply0) return Results.Text(reply0, "application/json", System.Text.Encoding.UTF8);
        var preset = RegionPresets.Find(region ?? state.Region);
        if (preset == null) return Results.Text($"unknown region '{region}'", "text/plain", statusCode: 404);
        var reply = new JsonObject
        {
            ["status"] = "success",
            ["data"] = new JsonObject
            {
                ["ip"] = http.Connection.RemoteIpAddress?.ToString() ?? "127.0.0.1",
                ["country"] = preset.Country,
                ["region"] = new JsonObject
                {
                    ["province"] = preset.Province,
                    ["city"] = preset.City,
                    ["district"] = preset.District,
                },
            },
        };
        if (state.Options.LogRequests) Console.WriteLine($"  region: {preset.Name}");
        return Results.Text(reply.ToJsonString(), "application/json");
    }
}
