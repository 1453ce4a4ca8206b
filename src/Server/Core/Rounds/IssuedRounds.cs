using System.Security.Cryptography;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Core.Rounds;

/// <summary>
/// Rounds the server issues and the rules a ranked score's round keeps: "start_round" picks the seed from a
/// cryptographic source and keeps the round server-side; "finish_round" records when it ended. A score names its
/// round, and is taken only when the round is the caller's, unused, of the board's current period, played with its
/// seed, and ended about as long after its issue as its replay's game time.
/// </summary>
public sealed class IssuedRounds(IGameStore store, TimeProvider clock, RoundPolicy policy, DailySeeds? daily = null)
{
    public const string StartRound = "start_round";
    public const string FinishRound = "finish_round";
    public const string MetadataKey = "round_id";

    /// <summary>Seeds stay below 2^53, so that any JSON reader holds them exactly.</summary>
    private const long SeedMask = (1L << 53) - 1;

    /// <summary>Rounds issued longer ago than any period lasts can no longer score and are forgotten.</summary>
    private static readonly TimeSpan KeptFor = TimeSpan.FromDays(8);

    public RoundPolicy Policy => policy;

    /// <summary>
    /// The "start_round" procedure: {"kind"} in, {"round_id", "seed", "issued_at", "kind"} out; a daily round also
    /// answers its "day" and which "attempt" of the day it is for this player (the first one costs the game no heart).
    /// </summary>
    public async Task<string> StartAsync(string ownerId, string? payload, CancellationToken ct)
    {
        var kind = RoundPayload.Kind(payload);
        var now = clock.GetUtcNow();
        if (kind == RoundKinds.Daily && daily is null) throw GameException.BadInput("This server has no daily board.");
        var seed = kind == RoundKinds.Daily ? daily!.For(now) : BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & SeedMask;
        var round = new IssuedRoundRow(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), ownerId, kind, seed, UnixTime.Micros(now));
        var since = UnixTime.Micros(now - TimeSpan.FromHours(1));
        if (!await store.IssueRoundAsync(round, policy.PerHour, since, UnixTime.Micros(now - KeptFor), ct))
            throw new GameException(ErrorCode.ResourceExhausted, RoundRefusals.TooMany);
        var attempt = kind == RoundKinds.Daily ? await AttemptsTodayAsync(ownerId, now, ct) : 0;
        return RpcReply.Object(w =>
        {
            w.WriteString("round_id", round.RoundId);
            w.WriteNumber("seed", round.Seed);
            w.WriteNumber("issued_at", now.ToUnixTimeMilliseconds());
            w.WriteString("kind", kind);
            if (kind != RoundKinds.Daily) return;
            w.WriteString("day", DailySeeds.Day(now));
            w.WriteNumber("attempt", attempt);
        });
    }

    /// <summary>
    /// The "finish_round" procedure: records the moment the round ended, with its score and its replay's digest, and
    /// answers at once; the replay is checked when its score is written. The first report stands: reported again with
    /// the same replay it is answered as before, with another it is refused.
    /// </summary>
    public async Task<string> FinishAsync(string ownerId, string? payload, CancellationToken ct)
    {
        var report = RoundPayload.Finish(payload);
        if (!IsRoundId(report.RoundId)) throw GameException.NotFound(RoundRefusals.Unknown);
        var now = UnixTime.Micros(clock.GetUtcNow());
        var round = await store.FinishRoundAsync(report.RoundId, ownerId, now, report.Score, report.Digest, ct)
            ?? throw GameException.NotFound(RoundRefusals.Unknown);
        if (round.FinishDigest != report.Digest || round.FinishScore != report.Score) throw GameException.BadInput("round was already finished with another replay");
        return RpcReply.Object(w =>
        {
            w.WriteString("round_id", round.RoundId);
            w.WriteNumber("finished_at", UnixTime.FromMicros(round.FinishedAt!.Value).ToUnixTimeMilliseconds());
        });
    }

    /// <summary>
    /// The checks of a score's round that need no replay played, made before it waits for a checker: the round is
    /// the caller's, not written before, issued for this board within its current period, and, when its end was
    /// reported, reported with this score and this replay.
    /// </summary>
    public async Task<IssuedRoundRow> CheckBeforeReplayAsync(LeaderboardDefinition board, string ownerId, string? roundId, byte[] replay, long score, DateTimeOffset now, CancellationToken ct)
    {
        if (roundId is null) throw GameException.BadInput(RoundRefusals.Offline);
        if (!IsRoundId(roundId) || await store.GetRoundAsync(roundId, ct) is not { } round) throw GameException.BadInput(RoundRefusals.Unknown);
        if (round.OwnerId != ownerId) throw GameException.BadInput(RoundRefusals.NotYours);
        if (round.UsedAt is not null) throw GameException.BadInput(RoundRefusals.Used);
        if (RoundKinds.BoardOf(round.Kind) != board.Id) throw GameException.BadInput(RoundRefusals.OtherBoard);
        if (UnixTime.FromMicros(round.IssuedAt) < board.PeriodStart(now)) throw GameException.BadInput(RoundRefusals.OtherPeriod);
        if (round.FinishDigest is { } digest && digest != Digest(replay)) throw GameException.BadInput(RoundRefusals.OtherFinishedReplay);
        if (round.FinishScore is { } finished && finished != score) throw GameException.BadInput(RoundRefusals.OtherFinishedScore);
        return round;
    }

    /// <summary>
    /// The checks that need the replay played: it was played with the round's seed, names the round, and ended (as
    /// reported, or else at <paramref name="written"/>) no sooner than its game time after the issue and not so much
    /// later that it was played slowed down.
    /// </summary>
    public void CheckReplay(IssuedRoundRow round, long seed, string? replayRoundId, double gameSeconds, DateTimeOffset written)
    {
        if (seed != round.Seed) throw GameException.BadInput(RoundRefusals.OtherSeed);
        if (replayRoundId != round.RoundId) throw GameException.BadInput(RoundRefusals.OtherRound);
        var ended = round.FinishedAt is { } finished ? UnixTime.FromMicros(finished) : written;
        var elapsed = ended - UnixTime.FromMicros(round.IssuedAt);
        if (policy.TooSoon(elapsed, gameSeconds)) throw GameException.BadInput(RoundRefusals.TooSoon);
        if (policy.TooLate(elapsed, gameSeconds)) throw GameException.BadInput(RoundRefusals.TooLate);
    }

    /// <summary>How many daily rounds the player was issued today, counting the one just issued.</summary>
    public Task<int> AttemptsTodayAsync(string ownerId, DateTimeOffset now, CancellationToken ct) =>
        store.CountRoundsAsync(ownerId, RoundKinds.Daily, UnixTime.Micros(LeaderboardCatalog.Get(LeaderboardCatalog.Daily).PeriodStart(now)), ct);

    /// <summary>The digest "finish_round" carries: lowercase hex SHA-256 of the replay's bytes.</summary>
    public static string Digest(byte[] replay) => Convert.ToHexStringLower(SHA256.HashData(replay));

    /// <summary>Ids this server hands out: 32 lowercase hex digits. Anything else was never issued.</summary>
    private static bool IsRoundId(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);
}
