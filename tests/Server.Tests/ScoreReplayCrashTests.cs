using System.Collections.Concurrent;
using System.Text;
using com.tovikar;

namespace Gemfall.Server.Tests;

/// <summary>
/// The server killed (SIGKILL) while scores with replays are being written: after a restart, every record's replay is
/// the one written with that record's score, never an older one or none.
/// </summary>
public class ScoreReplayCrashTests
{
    private const string Weekly = "lb_weekly";

    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>A replay that says whose round and which score it is (checking is off: its bytes are kept as sent).</summary>
    private static byte[] Replay(string owner, long score) => Encoding.UTF8.GetBytes($"{owner} scored {score}");

    [SkippableFact]
    public async Task Killed_under_score_writes_every_records_replay_is_that_records_round()
    {
        await using var database = await TestDatabase.CreateAsync(Backend);
        string[] Args() => database.ConnectionString is { } cs
            ? ["--port", "0", "--social-port", "0", "--data", database.Folder, "--database", cs]
            : ["--port", "0", "--social-port", "0", "--data", database.Folder];
        const int players = 12;
        Client Connect(ServerProcess p) => new("http", "127.0.0.1", p.Port, ServerOptions.DefaultServerKey)
        {
            Timeout = 60, GlobalRetryConfiguration = new RetryConfiguration(100, 0),
        };

        var devices = Enumerable.Range(0, players).Select(p => $"crash-device-{p:D2}-{Guid.NewGuid():N}").ToArray();
        var acknowledged = new ConcurrentDictionary<string, long>();
        // A few kills: each lands wherever the writes in flight happen to be.
        for (var kill = 0; kill < 4; kill++)
        {
            var server = await ServerProcess.StartAsync(Args());
            var client = Connect(server);
            if (kill > 0) await CheckAsync(client);
            var sessions = await Task.WhenAll(devices.Select(d => client.AuthenticateDeviceAsync(d)));
            var written = 0;
            var killAfter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var load = Task.WhenAll(sessions.Select(session => Task.Run(async () =>
            {
                // Ever better rounds, so each write replaces the record and its replay, until the server is gone.
                for (var score = acknowledged.GetValueOrDefault(session.UserId) + 10; ; score += 10)
                {
                    try
                    {
                        await client.WriteLeaderboardRecordAsync(session, Weekly, score, 0, ServerRounds.Metadata(Replay(session.UserId, score), null));
                    }
                    catch (Exception)
                    {
                        return;
                    }
                    acknowledged[session.UserId] = score;
                    if (Interlocked.Increment(ref written) == players * 20) killAfter.TrySetResult();
                }
            })));
            await killAfter.Task.WaitAsync(TimeSpan.FromSeconds(120));
            await server.KillAsync();
            await load.WaitAsync(TimeSpan.FromSeconds(120));
            await server.DisposeAsync();
        }
        await using var last = await ServerProcess.StartAsync(Args());
        await CheckAsync(Connect(last));

        async Task CheckAsync(Client reader)
        {
            var viewer = await reader.AuthenticateDeviceAsync("crash-viewer-" + Guid.NewGuid().ToString("N"));
            var records = (await reader.ListLeaderboardRecordsAsync(viewer, Weekly, null, null, 100)).Records.ToList();
            Assert.Equal(players, records.Count);
            foreach (var record in records)
            {
                var score = long.Parse(record.Score, System.Globalization.CultureInfo.InvariantCulture);
                // Whatever was acknowledged survived; a write in flight at the kill may have landed too, with its replay.
                var acked = acknowledged.GetValueOrDefault(record.OwnerId);
                Assert.InRange(score, acked, acked + 10);
                var reply = await reader.RpcAsync(viewer, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(record.OwnerId));
                Assert.Equal(Encoding.UTF8.GetString(Replay(record.OwnerId, score)), Encoding.UTF8.GetString(ReplayMetadata.Read(reply.Payload)!));
                // The next run goes on from what the server kept.
                acknowledged[record.OwnerId] = score;
            }
        }
    }
}

public sealed class PostgresScoreReplayCrashTests : ScoreReplayCrashTests
{
    protected override Backend Backend => Backend.Postgres;
}
