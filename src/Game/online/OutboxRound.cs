namespace com.tovikar;

/// <summary>
/// A finished online round waiting for the server to take its score: one encrypted file of its own
/// in the outbox folder ("Outbox" beside the other records), deleted once the server has accepted
/// or refused it, or once its board's period is over.
/// </summary>
[Serializable]
public class OutboxRound
{
    /// <summary>The file it is kept in, unique per round (the round id is the server's and may hold anything).</summary>
    public string fileName = "";
    public string leaderboardId = TKServerManager.WeeklyLeaderboard;
    public int score;
    /// <summary>The round's replay, base64 (the records hold no byte arrays); empty when it has none.</summary>
    public string replay = "";
    /// <summary>The round the server issued, as its replay names it (the write's metadata is made from the replay), or empty when it issued none.</summary>
    public string roundId = "";
    /// <summary>The account that played it: its score is sent with that account's session only.</summary>
    public string ownerId = "";
    public long finishedTicks;
    /// <summary>The end of its board's period (the week, or the day for today's board): after that it is dropped.</summary>
    public long expiresTicks;

    public byte[]? ReplayBytes() => replay.Length == 0 ? null : Convert.FromBase64String(replay);
}
