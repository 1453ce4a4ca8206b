/*
 * Lets sixteen players write random scores at once for about three seconds, then compares the
 * stored board with the best score each was told had been accepted. The subclass repeats the run
 * on Postgres through Backend.
 */
using System.Collections.Concurrent;

namespace Gemfall.Server.Tests;

/// <summary>A short version of the load run in bench/: many writers at once, no failure, every best score kept.</summary>
public class LoadTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task Concurrent_writers_all_succeed_and_each_keeps_its_best()
    {
        await using var server = await TestServer.StartAsync(Backend);
        const int clients = 16;
        var client = server.NewClient();
        var sessions = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => server.NewPlayerAsync(client)));
        var best = new ConcurrentDictionary<string, long>();
        var failures = new ConcurrentBag<Exception>();
        var until = DateTime.UtcNow.AddSeconds(3);

        await Task.WhenAll(sessions.Select((session, i) => Task.Run(async () =>
        {
            // Seeding by index gives each writer the same score sequence on every run; only how
            // far it gets varies.
            var random = new Random(i);
            // At least a dozen writes each, however slow the disk's syncs are on a busy machine.
            for (var n = 0; n < 12 || DateTime.UtcNow < until; n++)
            {
                var score = random.NextInt64(0, 1_000_000);
                try
                {
                    await client.WriteLeaderboardRecordAsync(session, "lb_weekly", score);
                    // Reached only after the write returned, so a failed write never raises the
                    // expected best.
                    best.AddOrUpdate(session.UserId, score, (_, old) => Math.Max(old, score));
                }
                catch (Exception error)
                {
                    // Collecting the error lets the other writes go on, and the test then reports
                    // the failures together.
                    failures.Add(error);
                }
            }
        })));

        Assert.Empty(failures);
        var stored = (await client.ListLeaderboardRecordsAsync(sessions[0], "lb_weekly", null, null, 100)).Records;
        Assert.Equal(clients, stored.Count());
        Assert.All(stored, r => Assert.Equal(best[r.OwnerId].ToString(), r.Score));
        // NumScore counts every write, not just improvements. The loop makes at least 16 * 12 =
        // 192 of them, above the bound of 160.
        Assert.True(stored.Sum(r => r.NumScore) > clients * 10, "too few writes to mean anything");
    }
}

public class LoadTestsOnPostgres : LoadTests
{
    protected override Backend Backend => Backend.Postgres;
}
