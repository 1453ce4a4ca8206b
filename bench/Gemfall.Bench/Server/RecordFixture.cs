/*
 * Fills the current week's leaderboard with generated records without going through the server's
 * API. LoadAsync uses a binary COPY when the server has a PostgreSQL connection, and otherwise one
 * prepared INSERT on the SQLite file; both give each row a new owner, a numbered name, a random
 * score and a timestamp of its own. It then refreshes the database's statistics and has the
 * server's store forget its ranks, so the server's host must still be running when it is called.
 */
using System.Diagnostics;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using NpgsqlTypes;

namespace Gemfall.Bench.Server;

/// <summary>A week's leaderboard of many records, bulk-loaded straight into the database in one transaction.</summary>
public static class RecordFixture
{
    /// <summary>
    /// The period's end in Unix seconds, used as expiry_time. It follows the clock, so calls on
    /// either side of a week's end give different values.
    /// </summary>
    public static long CurrentPeriod() =>
        LeaderboardCatalog.Get(LeaderboardCatalog.Weekly).PeriodEnd(DateTimeOffset.UtcNow).ToUnixTimeSeconds();

    /// <summary>Adds <paramref name="count"/> records with random scores to the current week; returns the seconds it took.</summary>
    public static async Task<double> LoadAsync(BenchServer server, int count)
    {
        var started = Stopwatch.GetTimestamp();
        var period = CurrentPeriod();
        // Seeding with the count makes the scores repeat from run to run and between backends, as
        // each row draws once; the owner ids are new every time.
        var random = new Random(count);
        // Stamps rise by one per row and all lie in the past: for 100 rows they run from 101 to 2
        // microseconds before now.
        var now = UnixTime.NowMicros(TimeProvider.System) - count - 1;
        if (server.PostgresConnection is { } cs)
        {
            await using var connection = new NpgsqlConnection(cs);
            await connection.OpenAsync();
            await using (var import = await connection.BeginBinaryImportAsync(
                "COPY leaderboard_records (leaderboard_id, expiry_time, owner_id, username, score, subscore, num_score, metadata, create_time, update_time) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < count; i++)
                {
                    // Binary COPY matches values to columns by position and converts nothing, so
                    // the order and types of these writes must follow the column list above.
                    await import.StartRowAsync();
                    await import.WriteAsync(LeaderboardCatalog.Weekly, NpgsqlDbType.Text);
                    await import.WriteAsync(period, NpgsqlDbType.Bigint);
                    await import.WriteAsync(Guid.NewGuid().ToString("D"), NpgsqlDbType.Text);
                    await import.WriteAsync($"seed{i}", NpgsqlDbType.Text);
                    await import.WriteAsync(random.NextInt64(0, 10_000_000), NpgsqlDbType.Bigint);
                    await import.WriteAsync(0L, NpgsqlDbType.Bigint);
                    await import.WriteAsync(1, NpgsqlDbType.Integer);
                    await import.WriteAsync("{}", NpgsqlDbType.Text);
                    await import.WriteAsync(now + i, NpgsqlDbType.Bigint);
                    await import.WriteAsync(now + i, NpgsqlDbType.Bigint);
                }
                // Disposing the importer without this call cancels the COPY and keeps no rows. The
                // importer's block also has to end before the connection can run ANALYZE.
                await import.CompleteAsync();
            }
            await using var analyze = new NpgsqlCommand("ANALYZE leaderboard_records", connection);
            await analyze.ExecuteNonQueryAsync();
        }
        else
        {
            // The running server has the same file open, so a locked database is retried for up to
            // 60 seconds.
            await using var connection = new SqliteConnection($"Data Source={server.SqlitePath};Pooling=False;Default Timeout=60");
            await connection.OpenAsync();
            await using var transaction = connection.BeginTransaction();
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO leaderboard_records (leaderboard_id, expiry_time, owner_id, username, score, subscore, num_score, metadata, create_time, update_time)
                VALUES ('lb_weekly', @exp, @owner, @name, @score, 0, 1, '{}', @t, @t)
                """;
            var exp = insert.Parameters.AddWithValue("@exp", period);
            var owner = insert.Parameters.AddWithValue("@owner", "");
            var name = insert.Parameters.AddWithValue("@name", "");
            var score = insert.Parameters.AddWithValue("@score", 0L);
            var time = insert.Parameters.AddWithValue("@t", 0L);
            // Prepared once; the loop then changes only the parameter values, while the period
            // stays as bound above.
            insert.Prepare();
            for (var i = 0; i < count; i++)
            {
                owner.Value = Guid.NewGuid().ToString("D");
                name.Value = $"seed{i}";
                score.Value = random.NextInt64(0, 10_000_000);
                time.Value = now + i;
                await insert.ExecuteNonQueryAsync();
            }
            // The commit comes before ANALYZE because that command carries no transaction, and the
            // provider refuses such a command while one is pending on the connection.
            await transaction.CommitAsync();
            await using var analyze = connection.CreateCommand();
            analyze.CommandText = "ANALYZE";
            await analyze.ExecuteNonQueryAsync();
        }
        // Written behind the running server's back: what it keeps of the week in memory is read again.
        ((SqlGameStore)((MeasuredGameStore)server.Host.Services.GetRequiredService<IGameStore>()).Inner).ForgetRanks();
        // The time covers connecting, the statistics and the forgetting of ranks as well as the
        // inserts.
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
