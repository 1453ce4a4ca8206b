namespace Gemfall.Server.Storage;

/// <summary>Rounds the server issued: kept, read, counted, finished.</summary>
public interface IRoundStore
{
    /// <summary>
    /// Keeps a new round unless its owner already has <paramref name="limit"/> issued after <paramref name="since"/>
    /// (false then); the owner's rounds issued before <paramref name="forgetBefore"/> are dropped.
    /// </summary>
    Task<bool> IssueRoundAsync(IssuedRoundRow round, int limit, long since, long forgetBefore, CancellationToken ct);

    Task<IssuedRoundRow?> GetRoundAsync(string roundId, CancellationToken ct);

    /// <summary>How many rounds of <paramref name="kind"/> the owner was issued at or after <paramref name="since"/> (unix micros).</summary>
    Task<int> CountRoundsAsync(string ownerId, string kind, long since, CancellationToken ct);

    /// <summary>Records the round's end unless one was recorded already; the round as it then stands, or null when the owner has no round of that id.</summary>
    Task<IssuedRoundRow?> FinishRoundAsync(string roundId, string ownerId, long finishedAt, long score, string digest, CancellationToken ct);
}
