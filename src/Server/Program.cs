/*
 * Reads the settings, starts the host and then waits until SIGINT or SIGTERM completes the `stop`
 * task. The handlers are registered before the host starts, so a signal during startup is
 * remembered and ends the wait at once.
 */
using System.Runtime.InteropServices;
using Gemfall.Server;

// Runs the game server alone: flags override environment variables, which override the defaults.
var options = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
// Parse has already printed the reason or the help text.
if (options is null) return 2;

var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void Stop(PosixSignalContext context)
{
    // Without this the runtime's default handling would end the process before `await using`
    // disposes the host.
    context.Cancel = true;
    stop.TrySetResult();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

await using var host = await ServerHost.StartAsync(options);
Console.WriteLine($"Gemfall server listening on {host.BaseAddress} (database: {(options.UsesPostgres ? "PostgreSQL" : "SQLite")}, data folder: {options.DataFolder})");
if (host.SocialBaseAddress is not null) Console.WriteLine($"Stand-in social network on {host.SocialBaseAddress}");
else Console.WriteLine($"Facebook tokens checked at {host.GraphBaseAddress}");

await stop.Task;
Console.WriteLine("Stopping");
return 0;
