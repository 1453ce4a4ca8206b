using Gemfall.Engine;
using Nakama;

namespace com.tovikar;

public partial class TKServerManager
{
    public const string WeeklyLeaderboard = "lb_weekly";

    /// <summary>Submits a round's score; how it merges with an earlier one is the leaderboard's own rule.</summary>
    public void writeScore(int score, string leaderboard = WeeklyLeaderboard) => writeScore(score, leaderboard, null);

    /// <summary>
    /// Submits a finished round: its score, with its replay in the record's metadata (the server checks
    /// the score by it, and the replay names the round the server issued). The round goes into the
    /// outbox, which sends it until the server accepts or refuses it; a round played offline stays unranked.
    /// </summary>
    public void writeScore(int score, string leaderboard, byte[]? replay)
    {
        if (offline)
        {
            lastRound = null;
            return;
        }
        if (leaderboard == WeeklyLeaderboard) NoteWrittenScore(score);
        var now = Clock.UtcNow;
        lastRound = outbox.Add(new OutboxRound
        {
            leaderboardId = leaderboard,
            score = score,
            replay = replay is null ? "" : Convert.ToBase64String(replay),
            roundId = RoundIdOf(replay) ?? "",
            ownerId = session?.UserId ?? currentUserId ?? "",
            finishedTicks = now.Ticks,
            // A board's period ended is a round the server would refuse: today's board ends at midnight UTC.
            expiresTicks = (leaderboard == DailyLeaderboard ? now.Date.AddDays(1) : WeeklyPeriod.End(now)).Ticks,
        });
        _lastWrite = lastRound.firstTry;
    }

    static string? RoundIdOf(byte[]? replay)
    {
        if (replay is null) return null;
        try { return ReplayCodec.RoundIdOf(replay); }
        catch (ReplayFormatException) { return null; } // not a replay of ours: the server says what is wrong with it
    }

    /// <summary>The rounds waiting for the server, in this run and left by earlier ones.</summary>
    public ScoreOutbox outbox => _outbox ??= new ScoreOutbox(this);
    ScoreOutbox? _outbox;

    /// <summary>The round last submitted in this run, and where its score stands; null when it was played offline.</summary>
    public RoundSend? lastRound { get; private set; }

    /// <summary>The first attempt to send the last round; nobody awaits it, but a read of the board waits for it.</summary>
    Task _lastWrite = Task.CompletedTask;

    /// <summary>How long a read waits for that attempt: the outbox may hold it back behind a login.</summary>
    static readonly TimeSpan LongestWaitForWrite = TimeSpan.FromSeconds(12);

    /// <summary>
    /// The round's score is sent without waiting, and the lobby that opens right after reads the
    /// board once: without this the read could overtake the write and miss the round just played.
    /// </summary>
    Task AfterLastWrite() => _lastWrite.IsCompleted ? Task.CompletedTask : Task.WhenAny(_lastWrite, Task.Delay(LongestWaitForWrite));

    /// <summary>Whether the outbox may send a round of <paramref name="ownerId"/> now: online, with that account's session (or a way to renew it).</summary>
    internal bool canSendFor(string ownerId)
    {
        if (offline) return false;
        var owner = session is { IsExpired: false } live ? live.UserId : isConnected ? currentUserId : null;
        return owner is not null && (ownerId.Length == 0 || owner == ownerId);
    }

    /// <summary>One attempt at a round's score write, with no retry of the library's own (the outbox waits between attempts); false when no session could be had.</summary>
    internal async Task<bool> SendRoundAsync(OutboxRound round, CancellationToken ct)
    {
        if (!await checkSessionAsync()) return false;
        var replay = round.ReplayBytes();
        await client.WriteLeaderboardRecordAsync(session!, round.leaderboardId, round.score, 0,
            replay is null ? null : ReplayMetadata.Of(replay), ApiOperator.NO_OVERRIDE, OneAttempt, ct);
        return true;
    }

    static readonly RetryConfiguration OneAttempt = new(1, 0);

    /// <summary>
    /// The player's best on the weekly board as the server last told it in this run (0 with no
    /// record this week); null until it has been read, and while playing offline.
    /// </summary>
    public int? weeklyBest => offline ? null : _weeklyBest;
    int? _weeklyBest;

    /// <summary>The player's own record on the weekly board, or null when there is none.</summary>
    public async Task<IApiLeaderboardRecord?> getCurrentHighScore()
    {
        IApiLeaderboardRecord? result = null;
        await AfterLastWrite();
        if (!await checkSessionAsync()) return null;
        var owner = user?.Id ?? throw new InvalidOperationException("no account has been read in this run");
        var records = await client.ListLeaderboardRecordsAroundOwnerAsync(session!, WeeklyLeaderboard, owner, null, 1);
        foreach (var r in records.Records) result = r;
        _weeklyBest = result is null ? 0 : int.TryParse(result.Score, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var best) ? best : _weeklyBest;
        return result;
    }

    /// <summary>A round just written: the weekly best the server keeps is the higher of the two.</summary>
    void NoteWrittenScore(int score)
    {
        if (_weeklyBest is { } best) _weeklyBest = Math.Max(best, score);
    }

    /// <summary>The first 100 rows of a leaderboard with their owners' names and pictures.</summary>
    public async Task<List<LeaderBoardData>> getLeaderboardScore(string leaderboard = WeeklyLeaderboard)
    {
        var result = new List<LeaderBoardData>();
        await AfterLastWrite();
        if (!await checkSessionAsync()) return result;
        leaderboardList = await client.ListLeaderboardRecordsAsync(session!, leaderboard, null, null, 100, null);
        var owners = leaderboardList.Records.Select(r => r.OwnerId).ToList();
        var users = await UsersById(owners);
        foreach (var record in leaderboardList.Records)
        {
            var owner = users.TryGetValue(record.OwnerId, out var u) ? u : throw new InvalidOperationException("a leaderboard owner has no user record");
            var name = string.IsNullOrEmpty(owner.DisplayName) ? record.Username : owner.DisplayName;
            result.Add(new LeaderBoardData(record.Rank, record.OwnerId, name ?? "", record.Score, owner.AvatarUrl ?? ""));
        }
        return result;
    }

    async Task<Dictionary<string, IApiUser>> UsersById(List<string> ids)
    {
        var byId = new Dictionary<string, IApiUser>(StringComparer.Ordinal);
        if (ids.Count == 0) return byId;
        var users = await client.GetUsersAsync(session!, ids);
        foreach (var u in users.Users) byId[u.Id] = u;
        return byId;
    }
}
