namespace com.tovikar;

public partial class TKServerManager
{
    /// <summary>The replay of an owner's best round this week (or today, on <see cref="DailyLeaderboard"/>), or null when there is none (or no session).</summary>
    public async Task<RoundReplay?> getReplayAsync(string ownerId, string leaderboard = WeeklyLeaderboard)
    {
        if (!await checkSessionAsync()) return null;
        var reply = await client.RpcAsync(session!, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(ownerId, leaderboard == WeeklyLeaderboard ? null : leaderboard));
        return ReplayMetadata.Read(reply?.Payload) is { } bytes ? RoundReplay.FromBytes(bytes) : null;
    }
}
