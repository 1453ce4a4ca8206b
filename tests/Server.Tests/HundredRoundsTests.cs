/*
 * Plays rounds for seeds 1 to 100 against one SQLite server that verifies scores, submits each
 * score with its replay as leaderboard metadata, and gathers refusals and mismatches in one list,
 * so a failing run names the seeds concerned instead of stopping at the first.
 */
namespace Gemfall.Server.Tests;

[Collection("Game world")]
public class HundredRoundsTests
{
    [SkippableFact]
    public async Task A_hundred_seeded_bot_rounds_all_verify_with_the_score_they_made()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o with { VerifyScores = true });
        var client = server.NewClient();
        var refused = new List<string>();
        for (int seed = 1; seed <= 100; seed++)
        {
            // Every third round pauses twice and takes the extra seconds; the others play straight through.
            var player = await server.NewPlayerAsync(client);
            var (issued, round) = await ServerRounds.PlayAsync(server, client, player, seed, pauses: seed % 3 == 0, takeExtraSeconds: seed % 3 == 0);
            try
            {
                // The stored score comes back as text, so it is compared in string form below; a
                // refusal throws instead.
                var written = await client.WriteLeaderboardRecordAsync(player, "lb_weekly", round.Score, 0, ServerRounds.Metadata(round.Replay, issued.roundId));
                if (written.Score != round.Score.ToString()) refused.Add($"seed {seed}: written as {written.Score}, played {round.Score}");
            }
            catch (Nakama.ApiResponseException e)
            {
                refused.Add($"seed {seed}: {e.Message}");
            }
        }
        Assert.Empty(refused);
    }
}
