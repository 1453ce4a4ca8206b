using Gemfall.Engine;

namespace com.tovikar;

public partial class TKServerManager
{
    /// <summary>How long the start of a round waits for the server's round before it plays offline.</summary>
    public static TimeSpan roundStartWait = TimeSpan.FromSeconds(5);

    /// <summary>A round may be asked of the server: signed in this run (or a stored session) and not playing offline.</summary>
    public bool mayStartRounds => !offline && session is not null;

    /// <summary>
    /// Asks the server for a round to play ("start_round"): its id and seed. Null when the server
    /// cannot be asked or does not answer within <see cref="roundStartWait"/> (a login to renew the
    /// session included); that round is then played offline and unranked.
    /// </summary>
    public async Task<IssuedRound?> startRoundAsync(string kind = RoundMessages.WeeklyKind)
    {
        if (!mayStartRounds) return null;
        using var wait = new CancellationTokenSource(roundStartWait);
        var asking = AskForRoundAsync(kind, wait.Token);
        // The player waits in the lobby meanwhile: a late answer is not waited for.
        var (round, failure) = await Task.WhenAny(asking, Task.Delay(roundStartWait)) == asking
            ? await asking
            : (null, $"no answer within {roundStartWait.TotalSeconds:0} s");
        if (round is not null) Log.Info($"Round {round.roundId} issued by the server");
        else Log.Warning("Round not issued (" + failure + "): playing offline, unranked");
        return round;
    }

    async Task<(IssuedRound? round, string? failure)> AskForRoundAsync(string kind, CancellationToken ct)
    {
        try
        {
            if (!await checkSessionAsync()) return (null, "no session");
            var reply = await client.RpcAsync(session!, RoundMessages.StartRoundRpc, RoundMessages.StartRequest(kind), null, ct);
            return RoundMessages.ReadIssued(reply?.Payload) is { } round ? (round, null) : (null, "the server's round is not readable");
        }
        catch (Exception e)
        {
            return (null, OnlineErrors.Describe(e, CurrentToken));
        }
    }

    /// <summary>
    /// Tells the server at once that a round it issued has ended ("finish_round"): it keeps the moment,
    /// which the score's time checks use however late the score itself arrives. Nobody waits for it.
    /// </summary>
    public void finishRound(string roundId, int score, byte[] replay)
    {
        // The game time as the server will read it from the same bytes.
        double gameSeconds = RoundReplay.FromBytes(replay).gameSeconds;
        var payload = RoundMessages.FinishRequest(roundId, score, gameSeconds, replay);
        OnlineWork.Start(async () =>
        {
            if (!await checkSessionAsync()) return;
            await client.RpcAsync(session!, RoundMessages.FinishRoundRpc, payload);
            Log.Info($"Round {roundId} finished: score {score}, {gameSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s of game time");
        }, "finishRound");
    }
}
