using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace DevServer;

/// <summary>
/// Builds the DevServer: Kestrel on 127.0.0.1 only, one request line per call on the console, and every
/// <see cref="IEndpointGroup"/> of this assembly mapped. Tests build it with port 0 and start it in-process.
/// </summary>
public static class DevServerApp
{
    /// <summary>The app for <paramref name="options"/>; not started. <paramref name="extraGroups"/> are mapped after the found ones.</summary>
    public static WebApplication Build(DevServerOptions options, params IEndpointGroup[] extraGroups)
    {
        var state = new DevServerState(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddSingleton(state);
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        var app = builder.Build();
        if (options.LogRequests) app.Use(LogRequest);
        foreach (var group in FindGroups().Concat(extraGroups)) group.Map(app, state);
        return app;
    }

    /// <summary>Builds from a command line; throws <see cref="ArgumentException"/> with the reason when it cannot be used.</summary>
    public static WebApplication Build(string[] args)
    {
        if (!DevServerOptions.TryParse(args, out var options, out var error)) throw new ArgumentException(error, nameof(args));
        return Build(options);
    }

    /// <summary>The started app's address, "http://127.0.0.1:PORT/".</summary>
    public static string BaseAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the DevServer has not started");
        return first.TrimEnd('/') + "/";
    }

    /// <summary>The shared state of a built app (faults, region, reports).</summary>
    public static DevServerState State(WebApplication app) => app.Services.GetRequiredService<DevServerState>();

    private static IEnumerable<IEndpointGroup> FindGroups() =>
        typeof(DevServerApp).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IEndpointGroup).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IEndpointGroup)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Order).ThenBy(g => g.GetType().FullName, StringComparer.Ordinal);

    private static async Task LogRequest(HttpContext http, Func<Task> next)
    {
        var line = $"{http.Request.Method} {http.Request.Path}{http.Request.QueryString}";
        try
        {
            await next();
        }
        finally
        {
            var fault = http.Items.TryGetValue(FaultFilter.FaultHeader, out var f) ? $" [fault {f}]" : "";
            var outcome = http.RequestAborted.IsCancellationRequested ? "dropped" : http.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"{line} -> {outcome}{fault}");
        }
    }
}
