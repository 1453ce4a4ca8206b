using System.Diagnostics;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>
/// Whether the store can serve players, checked by one cheap read (and, for a file database, the free space of its
/// disk) at most once per <see cref="CacheTime"/>, so that a load balancer polling often costs the database nothing.
/// </summary>
public sealed class StoreHealth(IGameStore store, FreeSpace? disk, ILogger<StoreHealth> logger)
{
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(3);

    private static readonly string ProbeId = Guid.Empty.ToString("D");

    private readonly Lock _gate = new();
    private Task<string?>? _probe;
    private long _probedAt;

    /// <summary>Null when healthy, otherwise what is wrong, in words fit for an operator.</summary>
    public Task<string?> ProblemAsync()
    {
        lock (_gate)
        {
            if (_probe is null || (_probe.IsCompleted && Stopwatch.GetElapsedTime(_probedAt) > CacheTime))
            {
                _probedAt = Stopwatch.GetTimestamp();
                _probe = ProbeAsync();
            }
            return _probe;
        }
    }

    private async Task<string?> ProbeAsync()
    {
        try
        {
            // The same rule as the store's writes follow, so that health and writes agree on "full".
            if (disk?.Bytes() is { } free && free < FreeSpace.MinFreeBytes)
            {
                return $"The database disk has {free} bytes free.";
            }
            using var timeout = new CancellationTokenSource(ProbeTimeout);
            await store.GetUserAsync(ProbeId, timeout.Token);
            return null;
        }
        catch (Exception error)
        {
            logger.LogWarning("Health check: the store does not answer: {Error}", error.Message);
            return "The database does not answer.";
        }
    }
}
