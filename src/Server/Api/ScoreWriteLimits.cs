using System.Threading.RateLimiting;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>
/// Score writes allowed per account and per client address (token buckets), asked before the body is
/// read: each write may cost a replay's check, so a flood is turned away while it is still cheap. The
/// defaults are far above what a player can send (a round lasts over a minute).
/// </summary>
public sealed class ScoreWriteLimits : IDisposable
{
    public const string AccountMessage = "Too many score writes from this account; try again shortly.";
    public const string AddressMessage = "Too many score writes from this address; try again shortly.";

    private readonly PartitionedRateLimiter<string>? _accounts;
    private readonly PartitionedRateLimiter<string>? _addresses;

    public ScoreWriteLimits(ServerOptions options)
    {
        if (options.ScoreWriteAccountBurst > 0)
            _accounts = Buckets(options.ScoreWriteAccountBurst, Math.Max(1, options.ScoreWriteAccountPerMinute), TimeSpan.FromMinutes(1));
        if (options.ScoreWriteAddressBurst > 0)
            _addresses = Buckets(options.ScoreWriteAddressBurst, Math.Max(1, options.ScoreWriteAddressPerSecond), TimeSpan.FromSeconds(1));
    }

    /// <summary>Takes one write from the address's and the account's buckets; 429 with Retry-After when either is empty.</summary>
    public void Take(HttpContext context, string userId)
    {
        Take(_addresses, context.Connection.RemoteIpAddress?.ToString() ?? "unknown", AddressMessage);
        Take(_accounts, userId, AccountMessage);
    }

    private static void Take(PartitionedRateLimiter<string>? limiter, string key, string message)
    {
        if (limiter is null) return;
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
        throw new GameException(ErrorCode.ResourceExhausted, message) { RetryAfter = wait };
    }

    private static PartitionedRateLimiter<string> Buckets(int burst, int perPeriod, TimeSpan period) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perPeriod,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        }), StringComparer.Ordinal);

    public void Dispose()
    {
        _accounts?.Dispose();
        _addresses?.Dispose();
    }
}
