/*
 * Answers the game's configuration, report and heartbeat requests, each behind the fault filter,
 * which counts the request and may answer in its place. The configuration comes from a whole-reply
 * override, a text override or the file, in that order, and all but the first are coded with the
 * shared key. Reports go into the shared state, which keeps the newest ones. Overrides are looked
 * up per request, so a change shows on the next one.
 */
using System.Text;
using System.Text.Json;

namespace DevServer;

/// <summary>
/// The switch server: the coded switch configuration (GET dfs/id={gameId}), the user-data report (POST
/// gameOpNormal) and the heartbeat (GET custom/infoEn?info=0).
/// </summary>
public sealed class SwitchEndpoints : IEndpointGroup
{
    /// <summary>Text in the configuration file that stands for this server's own address, ending in '/'.</summary>
    public const string BaseToken = "{base}";

    /// <summary>Largest report body read.</summary>
    public const int MaxReportBytes = 64 * 1024;

    public int Order => 0;

    public void Map(IEndpointRouteBuilder routes, DevServerState state)
    {
        routes.MapGet("/dfs/id={gameId}", (string gameId, HttpContext http) => GameInfo(state, gameId, http)).WithFault(state, "gameinfo");
        routes.MapPost("/gameOpNormal", (HttpRequest request) => Report(state, request)).WithFault(state, "report");
        routes.MapGet("/custom/infoEn", () => Results.Text("{\"code\":0,\"msg\":\"ok\",\"data\":\"\"}", "application/json")).WithFault(state, "heartbeat");
    }

    /// <summary>This server's address as the client reached it, ending in '/'.</summary>
    public static string BaseOf(HttpRequest request) => $"{request.Scheme}://{request.Host}/";

    private static async Task<IResult> GameInfo(DevServerState state, string gameId, HttpContext http)
    {
        // This override skips the address replacement and the coding, so its text must already be
        // the complete envelope.
        if (state.GameInfoEnvelope is { } envelopeText) return Results.Text(envelopeText, "application/json", Encoding.UTF8);
        string text;
        try
        {
            // A cancelled read is not caught below, as only file and access errors become a 500
            // reply.
            text = state.GameInfoText ?? await File.ReadAllTextAsync(state.Options.GameInfoPath, http.RequestAborted);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"  cannot read the switch configuration {state.Options.GameInfoPath}: {ex.Message}");
            return Results.Text($"cannot read the switch configuration: {ex.Message}", "text/plain", statusCode: 500);
        }
        text = text.Replace(BaseToken, BaseOf(http.Request), StringComparison.Ordinal);
        if (state.GameInfoText == null && !IsJson(text)) Console.Error.WriteLine($"  warning: {state.Options.GameInfoPath} is not valid JSON; serving it anyway");
        if (state.Options.LogRequests) Console.WriteLine($"  switch configuration for game '{gameId}'");
        // The escaped text brings its own quotes, so it is joined in as it is.
        var envelope = "{\"code\":0,\"msg\":\"ok\",\"data\":" + PayloadCoder.EscapeJsonString(state.Coder.Code(text)) + "}";
        return Results.Text(envelope, "application/json", Encoding.UTF8);
    }

    private static async Task<IResult> Report(DevServerState state, HttpRequest request)
    {
        var http = request.HttpContext;
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
        {
            // Checked before storing: exactly 65536 bytes pass, one more gives 413 and no report
            // is recorded.
            if (buffer.Length + read > MaxReportBytes) return Results.Text("report too large", "text/plain", statusCode: 413);
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer may return an array longer than what was written, so the length limits the
        // decoding.
        var body = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        state.AddReport(body);
        if (state.Options.LogRequests) Console.WriteLine($"  report: {body}");
        return Results.Text("{\"code\":0,\"msg\":\"ok\"}", "application/json");
    }

    /// <summary>
    /// Strict parsing: a comment or trailing comma counts as invalid, which only triggers the
    /// warning.
    /// </summary>
    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
