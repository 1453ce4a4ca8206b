using Nakama;

namespace com.tovikar;

public partial class TKServerManager
{
    public const string WeeklyLeaderboard = "lb_weekly";

    /// <summary>Submits a round's score; how it merges with an earlier one is the leaderboard's own rule.</summary>
    public void writeScore(int score, string leaderboard = WeeklyLeaderboard) => writeScore(score, leaderboard, null);

    /// <summary>Submits a round's score with the round's replay in the record's metadata, so that the server can check the score by it.</summary>
    public void writeScore(int score, string leaderboard, byte[]? replay) =>
        OnlineErrors.Forget(WriteScoreAsync(score, leaderboard, replay), "writeScore");

    async Task WriteScoreAsync(int score, string leaderboard, byte[]? replay)
    {
        if (!await checkSessionAsync()) return;
        await client.WriteLeaderboardRecordAsync(session!, leaderboard, score, 0, replay is null ? null : ReplayMetadata.Of(replay));
    }

    /// <summary>The player's own record on the weekly board, or null when there is none.</summary>
    public async Task<IApiLeaderboardRecord?> getCurrentHighScore()
    {
        IApiLeaderboardRecord? result = null;
        if (!await checkSessionAsync()) return null;
        var owner = user?.Id ?? throw new InvalidOperationException("no account has been read in this run");
        var records = await client.ListLeaderboardRecordsAroundOwnerAsync(session!, WeeklyLeaderboard, owner, null, 1);
        foreach (var r in records.Records) result = r;
        return result;
    }

    /// <summary>The first 100 rows of a leaderboard with their owners' names and pictures.</summary>
    public async Task<List<LeaderBoardData>> getLeaderboardScore(string leaderboard = WeeklyLeaderboard)
    {
        var result = new List<LeaderBoardData>();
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
