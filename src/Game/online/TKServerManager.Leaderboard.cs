using Nakama;

namespace com.tovikar;

public partial class TKServerManager
{
    public const string WeeklyLeaderboard = "lb_weekly";

    /// <summary>Submits a round's score; how it merges with an earlier one is the leaderboard's own rule.</summary>
    public void writeScore(int score, string leaderboard = WeeklyLeaderboard) => writeScore(score, leaderboard, null);

    /// <summary>Submits a round's score with the round's replay in the record's metadata, so that the server can check the score by it.</summary>
    public void writeScore(int score, string leaderboard, byte[]? replay)
    {
        if (leaderboard == WeeklyLeaderboard && !offline) NoteWrittenScore(score);
        var write = WriteScoreAsync(score, leaderboard, replay);
        // What is kept is a small task that ends with the write, not the write itself: that one holds the round's replay.
        _lastWrite = write.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        OnlineWork.Start(() => write, "writeScore");
    }

    /// <summary>The last score submitted; nobody awaits it, but a read of the board waits for it.</summary>
    Task _lastWrite = Task.CompletedTask;

    /// <summary>
    /// The round's score is sent without waiting, and the lobby that opens right after reads the
    /// board once: without this the read could overtake the write and miss the round just played.
    /// </summary>
    Task AfterLastWrite() => _lastWrite; // ends as the write does, failed or not: the failure is logged where it was sent

    async Task WriteScoreAsync(int score, string leaderboard, byte[]? replay)
    {
        if (!await checkSessionAsync()) return;
        await client.WriteLeaderboardRecordAsync(session!, leaderboard, score, 0, replay is null ? null : ReplayMetadata.Of(replay));
    }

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
