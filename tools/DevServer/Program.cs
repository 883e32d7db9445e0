using DevServer;

// Local stand-in for the switch server and the region lookup service. See README, "Local dev server".
if (DevServerOptions.WantsHelp(args))
{
    Console.WriteLine(DevServerOptions.HelpText);
    return 0;
}
if (!DevServerOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
var app = DevServerApp.Build(options);
await app.StartAsync();
Console.WriteLine($"DevServer listening on {DevServerApp.BaseAddress(app)} (Ctrl+C stops it)");
await app.WaitForShutdownAsync();
return 0;
