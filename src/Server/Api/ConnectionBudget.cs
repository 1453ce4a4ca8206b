using System.Globalization;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Gemfall.Server.Api;

/// <summary>
/// Keeps the game API's open connections (HTTP and realtime sockets alike) under the process's open-file
/// limit. Past that limit the runtime itself fails ("Out of memory.") and the whole process ends, taking
/// every player's socket with it; a connection over the budget is closed at once instead, and the player's
/// client tries again later. A part of the limit stays for the database, the logs and outgoing calls.
/// </summary>
public sealed class ConnectionBudget(int budget)
{
    private int _open;
    private long _lastWarning = long.MinValue;

    /// <summary>The budget for a process allowed <paramref name="fileLimit"/> open files: all but a twentieth, kept between 512 and 4,096.</summary>
    public static int For(long fileLimit) =>
        (int)Math.Clamp(fileLimit - Math.Clamp(fileLimit / 20, 512, 4096), 1, int.MaxValue);

    /// <summary>This process's soft limit of open files, or null where none is known (no /proc, or unlimited).</summary>
    public static long? ProcessFileLimit()
    {
        try
        {
            if (!File.Exists("/proc/self/limits")) return null;
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) ? limit : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Apply(ListenOptions listen)
    {
        var logger = listen.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionBudget>();
        listen.Use(next => async connection =>
        {
            if (Interlocked.Increment(ref _open) > budget)
            {
                Interlocked.Decrement(ref _open);
                WarnAtMostEveryMinute(logger);
                connection.Abort();
                return;
            }
            try
            {
                await next(connection);
            }
            finally
            {
                Interlocked.Decrement(ref _open);
            }
        });
    }

    private void WarnAtMostEveryMinute(ILogger logger)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastWarning);
        if ((last != long.MinValue && now - last < 60_000) || Interlocked.CompareExchange(ref _lastWarning, now, last) != last) return;
        logger.LogWarning("Connection refused: {Budget} connections are open, all the open-file limit allows; raise it (ulimit -n, LimitNOFILE) or add an instance", budget);
    }
}
