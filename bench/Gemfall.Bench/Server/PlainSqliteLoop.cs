using System.Diagnostics;
using Gemfall.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Gemfall.Bench.Server;

/// <summary>
/// The storage's own ceiling: one connection writing the server's best-score upsert in a loop, in WAL mode with the
/// same durability as the server (synchronous FULL) and the same batches of 256 writes a commit, into a table that
/// already holds as many records as the server's (random owners land on pages all over its indexes, and a commit then
/// writes many pages, which is most of its cost).
/// </summary>
public static class PlainSqliteLoop
{
    public const int Batch = 256;

    /// <summary>Rows per second over <paramref name="rows"/> upserts of distinct owners; <paramref name="prepareOnce"/> false re-prepares every row.</summary>
    public static double RowsPerSecond(string folder, int rows, bool prepareOnce, int batch = Batch, int existing = 0)
    {
        var path = Path.Combine(folder, $"plain-{Guid.NewGuid():N}.db");
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        Run(connection, "PRAGMA journal_mode = WAL");
        Run(connection, "PRAGMA synchronous = FULL");
        Run(connection, """
            CREATE TABLE leaderboard_records (
                leaderboard_id TEXT NOT NULL, expiry_time BIGINT NOT NULL, owner_id TEXT NOT NULL, username TEXT NOT NULL,
                score BIGINT NOT NULL, subscore BIGINT NOT NULL, num_score INTEGER NOT NULL, metadata TEXT NOT NULL,
                create_time BIGINT NOT NULL, update_time BIGINT NOT NULL,
                PRIMARY KEY (leaderboard_id, expiry_time, owner_id));
            CREATE INDEX leaderboard_records_rank
                ON leaderboard_records (leaderboard_id, expiry_time, score DESC, subscore DESC, update_time, owner_id);
            """);
        var random = new Random(1);
        if (existing > 0)
        {
            using var seeding = connection.BeginTransaction();
            using var seed = NewUpsert(connection);
            seed.Transaction = seeding;
            for (var i = 0; i < existing; i++)
            {
                seed.Parameters["@owner"].Value = Guid.NewGuid().ToString("D");
                seed.Parameters["@score"].Value = random.NextInt64(0, 10_000_000);
                using var reader = seed.ExecuteReader();
            }
            seeding.Commit();
        }
        var owners = Enumerable.Range(0, rows).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
        SqliteCommand? prepared = null;
        var started = Stopwatch.GetTimestamp();
        for (var start = 0; start < rows; start += batch)
        {
            using var transaction = connection.BeginTransaction();
            for (var i = start; i < Math.Min(rows, start + batch); i++)
            {
                var command = prepareOnce ? prepared ??= NewUpsert(connection) : NewUpsert(connection);
                command.Transaction = transaction;
                command.Parameters["@owner"].Value = owners[i];
                command.Parameters["@score"].Value = random.NextInt64(0, 10_000_000);
                command.Parameters["@now"].Value = 1_000_000L + i;
                using (var reader = command.ExecuteReader()) reader.Read();
                if (!prepareOnce) command.Dispose();
            }
            transaction.Commit();
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        prepared?.Dispose();
        connection.Close();
        SqliteConnection.ClearAllPools();
        foreach (var file in Directory.GetFiles(folder, Path.GetFileName(path) + "*")) File.Delete(file);
        return rows / seconds;
    }

    private static SqliteCommand NewUpsert(SqliteConnection connection)
    {
        var command = connection.CreateCommand();
        command.CommandText = SqlGameStore.BestScoreUpsertText;
        command.Parameters.AddWithValue("@lb", "lb_weekly");
        command.Parameters.AddWithValue("@exp", 1_800_000_000L);
        command.Parameters.AddWithValue("@owner", "");
        command.Parameters.AddWithValue("@username", "player");
        command.Parameters.AddWithValue("@score", 0L);
        command.Parameters.AddWithValue("@subscore", 0L);
        command.Parameters.AddWithValue("@metadata", "{}");
        command.Parameters.AddWithValue("@now", 0L);
        command.Prepare();
        return command;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
