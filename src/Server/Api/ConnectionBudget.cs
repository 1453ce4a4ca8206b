using System.Globalization;

namespace Gemfall.Server.Api;

/// <summary>
/// Keeps the game API's open connections (HTTP and realtime sockets alike) under the process's open-file
/// limit. Past that limit the runtime itself fails ("Out of memory.") and the whole process ends, taking
/// every player's socket with it. So a connection is accepted only while the budget has room; the others
/// wait in the system's queue of the listening port, and the client tries again when that overflows. A
/// part of the limit stays for the database, the logs and outgoing calls.
/// </summary>
public sealed class ConnectionBudget(int budget, ILogger logger)
{
    private readonly SemaphoreSlim _room = new(budget, budget);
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

    /// <summary>Waits until one more connection fits.</summary>
    public async ValueTask TakeAsync(CancellationToken ct)
    {
        if (_room.Wait(0)) return;
        WarnAtMostEveryMinute();
        await _room.WaitAsync(ct);
    }

    /// <summary>A connection taken from the budget has closed.</summary>
    public void Give() => _room.Release();

    private void WarnAtMostEveryMinute()
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastWarning);
        if ((last != long.MinValue && now - last < 60_000) || Interlocked.CompareExchange(ref _lastWarning, now, last) != last) return;
        logger.LogWarning("Connections held back: {Budget} are open, all the open-file limit allows; raise it (ulimit -n, LimitNOFILE) or add an instance", budget);
    }
}
