namespace com.tovikar;

public partial class TKServerManager
{
    public const string DailyLeaderboard = "lb_daily";

    /// <summary>Today's board as the server last told it in this run; null until read, and offline.</summary>
    public DailyBoardSummary? dailyBoard => offline ? null : _dailyBoard;
    DailyBoardSummary? _dailyBoard;

    /// <summary>The lobby's figures of today's board, or null offline or when the server cannot tell.</summary>
    public async Task<DailyBoardSummary?> getDailyBoardAsync()
    {
        if (offline || !await checkSessionAsync()) return null;
        await AfterLastWrite(); // a round just played is on the board before it is read
        var reply = await client.RpcAsync(session!, DailyBoardSummary.Rpc, "{}");
        return _dailyBoard = DailyBoardSummary.Read(reply?.Payload);
    }

    /// <summary>A daily round was issued: the day's free round is spent, whatever the summary said.</summary>
    public void noteDailyRoundStarted(IssuedRound round)
    {
        if (_dailyBoard is { } board) _dailyBoard = board with { attempts = Math.Max(board.attempts + 1, round.attempt) };
    }
}
