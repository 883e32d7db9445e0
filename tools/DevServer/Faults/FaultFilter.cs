
namespace DevServer;

/// <summary>Lets an endpoint misbehave as the fault table says, before its handler runs.</summary>
public static class FaultFilter
{
    /// <summary>Header that tells which fault answered (for logs and tests).</summary>
    public const string FaultHeader = "X-DevServer-Fault";

    /// <summary>
    /// Puts the endpoint under the fault named <paramref name="endpoint"/> (several endpoints may share a name).
    /// Error answers 500, hang holds the request until the client gives up or the server stops, close drops
    /// the connection, garbage answers 200 with a body that is not JSON, slow answers after the delay.
    /// </summary>
    public static TBuilder WithFault<TBuilder>(this TBuilder builder, DevServerState state, string endpoint) where TBuilder : IEndpointConventionBuilder
    {
        state.RegisterEndpoint(endpoint);
        builder.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            state.CountRequest(endpoint);
            var mode = state.Faults.ModeOf(endpoint);
            if (mode != FaultMode.None) http.Items[FaultHeader] = FaultModes.NameOf(mode);
            switch (mode)
            {
                case FaultMode.Error:
                    return Results.Text($"DevServer fault on {endpoint}: error", "text/plain", statusCode: StatusCodes.Status500InternalServerError);
                case FaultMode.Hang:
                    await Hold(http, TimeSpan.FromSeconds(state.Options.HangLimitSeconds));
                    http.Abort();
                    return Results.Empty;
                case FaultMode.Close:
                    http.Abort();
                    return Results.Empty;
                case FaultMode.Garbage:
                    return Results.Text("\u0001<<garbage>> {not: json]", "application/json", statusCode: StatusCodes.Status200OK);
                case FaultMode.Slow:
                    if (!await Hold(http, TimeSpan.FromSeconds(state.Options.SlowSeconds))) return Results.Empty;
                    return await next(context);
                default:
                    return await next(context);
            }
        });
        return builder;
    }

    // Waits unless the client goes or the server stops first; true when the whole time passed.
    private static async Task<bool> Hold(HttpContext http, TimeSpan time)
    {
        var stopping = http.RequestServices.GetService<IHostApplicationLifetime>()?.ApplicationStopping ?? CancellationToken.None;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        try
        {
            await Task.Delay(time, either.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
