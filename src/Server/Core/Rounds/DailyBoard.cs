using System.Text.Json;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core.Rounds;

/// <summary>
/// The "daily_board" procedure: what the lobby's card of today's board shows, in one call. The day's name and when
/// it ends, how many players it has, its best round, the caller's rank and score, how many daily rounds the caller
/// was issued today (the first one costs the game no heart), and yesterday's best, which the card shows until the
/// player's first round of the new day.
/// </summary>
public sealed class DailyBoard(LeaderboardService leaderboards, IssuedRounds rounds, TimeProvider clock)
{
    public const string Summary = "daily_board";

    public async Task<string> SummaryAsync(string callerId, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var board = LeaderboardCatalog.Get(LeaderboardCatalog.Daily);
        var today = await leaderboards.ListAsync(board.Id, [callerId], 1, null, null, ct);
        // Yesterday's period is named by the moment it ended: today's start.
        var yesterday = await leaderboards.ListAsync(board.Id, [], 1, null, board.PeriodStart(now).ToUnixTimeSeconds(), ct);
        var attempts = await rounds.AttemptsTodayAsync(callerId, now, ct);

        return RpcReply.Object(w =>
        {
            w.WriteString("day", DailySeeds.Day(now));
            w.WriteNumber("ends_at", board.PeriodEnd(now).ToUnixTimeMilliseconds());
            w.WriteNumber("players", today.RankCount);
            w.WriteNumber("attempts", attempts);
            Row(w, "best", today.Records.FirstOrDefault());
            Row(w, "mine", today.OwnerRecords.FirstOrDefault());
            Row(w, "yesterday_best", yesterday.Records.FirstOrDefault());
        });
    }

    private static void Row(Utf8JsonWriter w, string name, LeaderboardRow? row)
    {
        if (row is null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        w.WriteString("owner_id", row.OwnerId);
        w.WriteString("username", row.Username);
        w.WriteNumber("score", row.Score);
        w.WriteNumber("rank", row.Rank);
        w.WriteEndObject();
    }
}
