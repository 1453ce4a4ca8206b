using System.Text.Json;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core;

/// <summary>Leaderboard rules: best score per owner per week, ranks in order of score, subscore and earlier write.</summary>
public sealed class LeaderboardService(IGameStore store, TimeProvider clock)
{
    public const int MaxLimit = 100;
    public const int MaxMetadataLength = 2048;

    /// <summary>The latest week end that can still be named: a week later would pass the calendar's last day.</summary>
    public static readonly long MaxExpiry = DateTimeOffset.MaxValue.AddDays(-8).ToUnixTimeSeconds();

    /// <summary>Starts loading the rank index of each board's current period, so that a start does not make the first callers wait for it.</summary>
    public void PreloadRanks()
    {
        foreach (var id in new[] { LeaderboardCatalog.Weekly, LeaderboardCatalog.Daily })
        {
            var board = LeaderboardCatalog.Get(id);
            store.PreloadRanks(board.Id, Period(board, null));
        }
    }

    public Task<LeaderboardRow> WriteAsync(string leaderboardId, string ownerId, string username, long score, long subscore, string? metadata, CancellationToken ct) =>
        WriteAsync(leaderboardId, ownerId, username, score, subscore, metadata, replay: null, roundId: null, ct);

    /// <summary>The write of a round's score with its replay (base64) and the issued round it scores, committed together; either may be null.</summary>
    public async Task<LeaderboardRow> WriteAsync(string leaderboardId, string ownerId, string username, long score, long subscore, string? metadata, string? replay, string? roundId, CancellationToken ct)
    {
        var board = LeaderboardCatalog.Get(leaderboardId);
        metadata = CheckRecord(score, subscore, metadata);
        var expiry = board.PeriodEnd(clock.GetUtcNow()).ToUnixTimeSeconds();
        var at = UnixTime.NextMicros(clock);
        return replay is null && roundId is null
            ? await store.WriteBestScoreAsync(board.Id, expiry, ownerId, username, score, subscore, metadata, at, ct)
            : await store.WriteScoreWithRoundAsync(new ScoreWrite(board.Id, expiry, ownerId, username, score, subscore, metadata, at, replay, roundId), ct);
    }

    /// <summary>A record's own checks, cheap enough to run before anything costly is done for it; the metadata as stored.</summary>
    public static string CheckRecord(long score, long subscore, string? metadata)
    {
        // A round scores upwards from zero: a negative record could only be a way to push nonsense into the ranking.
        if (score < 0) throw GameException.BadInput("Score must not be negative.");
        if (subscore < 0) throw GameException.BadInput("Subscore must not be negative.");
        metadata = string.IsNullOrEmpty(metadata) ? "{}" : metadata;
        if (metadata.Length > MaxMetadataLength || !IsJsonObject(metadata)) throw GameException.BadInput("Metadata must be a JSON object.");
        return metadata;
    }

    public async Task<LeaderboardPage> ListAsync(string leaderboardId, IReadOnlyCollection<string> ownerIds, int? limit, string? cursor, long? expiry, CancellationToken ct)
    {
        var board = LeaderboardCatalog.Get(leaderboardId);
        var take = CheckLimit(limit, 10);
        if (ownerIds.Count > MaxLimit) throw GameException.BadInput($"At most {MaxLimit} owner IDs.");
        var owners = ownerIds.Count == 0 ? [] : ownerIds.Select(o => Ids.Require(o, "owner ID")).Distinct().ToArray();
        var period = Period(board, expiry);
        var offset = 0;
        if (!string.IsNullOrEmpty(cursor)) (period, offset) = FromCursor(cursor, period);

        var rows = await store.ListLeaderboardAsync(board.Id, period, offset, take + 1, ct);
        var ownerRecords = await store.GetOwnerRecordsAsync(board.Id, period, owners, ct);
        return Page(rows, ownerRecords, period, offset, take, await store.CountLeaderboardAsync(board.Id, period, ct));
    }

    public async Task<LeaderboardPage> ListAroundOwnerAsync(string leaderboardId, string? ownerId, int? limit, string? cursor, long? expiry, CancellationToken ct)
    {
        var board = LeaderboardCatalog.Get(leaderboardId);
        var owner = Ids.Require(ownerId, "owner ID");
        var take = CheckLimit(limit, 1);
        var period = Period(board, expiry);
        if (!string.IsNullOrEmpty(cursor))
        {
            var (cursorPeriod, cursorOffset) = FromCursor(cursor, period);
            return Page(await store.ListLeaderboardAsync(board.Id, cursorPeriod, cursorOffset, take + 1, ct), [], cursorPeriod, cursorOffset, take,
                await store.CountLeaderboardAsync(board.Id, cursorPeriod, ct));
        }

        if (await store.ListAroundOwnerAsync(board.Id, period, owner, take, ct) is { } window)
            return Page(window.Rows, [], period, window.Offset, take, window.Total);

        // The period's rank index is still loading (or misses the owner): counted in the database.
        var own = await store.GetOwnerRecordsAsync(board.Id, period, [owner], ct);
        var total = await store.CountLeaderboardAsync(board.Id, period, ct);
        if (own.Count == 0) return new LeaderboardPage([], [], null, null, total);

        // Centre the window on the owner, sliding it back when the owner is near the bottom.
        var start = (int)Math.Max(0, own[0].Rank - 1 - (take - 1) / 2);
        if (start + take > total) start = (int)Math.Max(0, total - take);
        return Page(await store.ListLeaderboardAsync(board.Id, period, start, take + 1, ct), [], period, start, take, total);
    }

    private static LeaderboardPage Page(IReadOnlyList<LeaderboardRow> rows, IReadOnlyList<LeaderboardRow> ownerRecords, long period, int offset, int take, long rankCount)
    {
        var more = rows.Count > take;
        // A view of the store's own rows rather than a copy: the first page's rows are the same array while it stands.
        var records = !more ? rows : rows is LeaderboardRow[] array ? new ArraySegment<LeaderboardRow>(array, 0, take) : rows.Take(take).ToArray();
        return new LeaderboardPage(
            records,
            ownerRecords,
            more ? PageCursor.Encode(period, offset + take) : null,
            offset > 0 ? PageCursor.Encode(period, Math.Max(0, offset - take)) : null,
            rankCount);
    }

    private long Period(LeaderboardDefinition board, long? expiry) => expiry switch
    {
        null or 0 => board.PeriodEnd(clock.GetUtcNow()).ToUnixTimeSeconds(),
        < 0 => throw GameException.BadInput("Expiry must not be negative."),
        > 0 when expiry > MaxExpiry => throw GameException.BadInput($"Expiry must be at most {MaxExpiry}."),
        // A past or future week, named by the moment it ends.
        _ => board.PeriodEnd(DateTimeOffset.FromUnixTimeSeconds(expiry.Value - 1)).ToUnixTimeSeconds(),
    };

    private static (long, int) FromCursor(string cursor, long period)
    {
        var (cursorPeriod, offset) = PageCursor.Decode(cursor);
        // A cursor from a week that has ended must not keep listing that week.
        if (cursorPeriod != period) throw GameException.BadInput("Cursor belongs to another week.");
        return (cursorPeriod, offset);
    }

    private static int CheckLimit(int? limit, int fallback) => limit switch
    {
        null => fallback,
        >= 1 and <= MaxLimit => limit.Value,
        _ => throw GameException.BadInput($"Limit must be 1 to {MaxLimit}."),
    };

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != JsonValueKind.Object) return false;
            JsonText.RequireWellFormed(json.RootElement);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
