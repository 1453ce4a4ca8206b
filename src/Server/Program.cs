using Gemfall.Server;

// Runs the game server alone: flags override environment variables, which override the defaults.
var options = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (options is null) return 2;

await using var host = await ServerHost.StartAsync(options);
Console.WriteLine($"Gemfall server listening on {host.BaseAddress} (database: {(options.UsesPostgres ? "PostgreSQL" : "SQLite")}, data folder: {options.DataFolder})");
if (host.SocialBaseAddress is not null) Console.WriteLine($"Stand-in social network on {host.SocialBaseAddress}");
else Console.WriteLine($"Facebook tokens checked at {host.GraphBaseAddress}");

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
