/*
 * Plays bot rounds and signs in one account for each during setup, then writes them to a running
 * server and measures what the database holds. StoreRounds finishes all writes before it measures,
 * and chooses PostgresAsync or Sqlite by whether the server has a PostgreSQL connection. Both
 * return a pair of Sizes, replays first and records second, which one report line turns into
 * ranges and bytes per round. _players and _rounds are filled together in setup and matched by
 * index.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gemfall.Bench.Replay;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gemfall.Bench.Server;

/// <summary>
/// What a week's checked scores cost the database: 300 bot rounds (GEMFALL_REPLAY_ROUNDS to change),
/// each written by a player of its own with its replay through the server with checking on, into a
/// fresh database. Reports each stored replay's size (min / median / max), the records' own size, and
/// what the two tables and their indexes take per round on disk (SQLite: copies of the file with the
/// tables dropped one by one; PostgreSQL: the relations' sizes, TOAST included, and each value's stored
/// size after compression). Fails the run when a write is refused or a replay is missing.
/// </summary>
[GcServer(true)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class ReplayStorageBenchmark
{
    BenchServer _server = null!;
    (string UserId, string Token)[] _players = [];
    (long score, string metadata, int bytes)[] _rounds = [];

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup]
    public async Task Setup()
    {
        // An unset or non-numeric variable falls back to 300.
        var count = int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_REPLAY_ROUNDS"), out var c) ? c : 300;
        // Only the replay's length is kept beside the score and metadata, as the size before
        // storage; the replay itself reaches the server through the metadata.
        _rounds = BotRounds.Play(count).Select(r => ((long)r.Score, BotRounds.Metadata(r), r.Replay.Length)).ToArray();
        _server = await BenchServer.StartAsync(Backend, verifyScores: true);
        // WhenAll returns results in the order of its tasks, so player i belongs to round i
        // however the logins finish.
        _players = await Task.WhenAll(Enumerable.Range(0, count).Select(i => _server.AuthenticateAsync($"replay-size-device-{i:D6}")));
    }

    [GlobalCleanup]
    public ValueTask Cleanup() => _server.DisposeAsync();

    [Benchmark(Description = "store checked scores with their replays")]
    public async Task StoreRounds()
    {
        // Every write task starts at once, but at most eight are past the gate at a time. The
        // release sits in a finally block, so a failed write still lets the waiting ones through
        // and its exception surfaces from WhenAll.
        using var gate = new SemaphoreSlim(8);
        await Task.WhenAll(_rounds.Select(async (round, i) =>
        {
            await gate.WaitAsync();
            try { await _server.WriteScoreAsync(_players[i].Token, round.score, round.metadata); }
            finally { gate.Release(); }
        }));

        // Base64 takes 4 characters for every 3 bytes, so a replay of 900 compressed bytes is
        // expected to show up as 1200 bytes of stored text.
        var compressed = _rounds.Select(r => (double)r.bytes).ToArray();
        var (stored, records) = _server.PostgresConnection is { } pg ? await PostgresAsync(pg) : Sqlite(_server.SqlitePath);
        // One account per round in a fresh database should leave one replay row per round, so the
        // per-round division below is only meaningful when the counts agree.
        if (stored.Values.Length != _rounds.Length) throw new InvalidOperationException($"{stored.Values.Length} replays stored for {_rounds.Length} rounds");
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"[{Backend}] replays of {_rounds.Length} bot rounds: compressed {Range(compressed)} B; stored {Range(stored.Values)} B ({stored.What}); " +
            $"on disk per round: replays with their index {stored.TableBytes / (double)_rounds.Length:F0} B, records with theirs {records.TableBytes / (double)_rounds.Length:F0} B; " +
            $"records: {Range(records.Values)} B ({records.What})"));
    }

    /// <summary>Sizes of one table's values, row by row, and of the table with its indexes.</summary>
    sealed record Sizes(double[] Values, long TableBytes, string What);

    /// <summary>
    /// Sizes a table by subtraction: the file is measured, the table dropped, the file compacted
    /// and measured again. With 1,000,000 bytes before and 700,000 after dropping the replays, they
    /// took 300,000, indexes included, because SQLite drops a table's indexes with it.
    /// </summary>
    static (Sizes replays, Sizes records) Sqlite(string path)
    {
        var copy = Path.Combine(Path.GetDirectoryName(path)!, "sizes.db");
        // The live file is opened read-only and only copied; the drops happen in the copy, so the
        // running server keeps its tables. Pooling is off so that disposing a connection really
        // closes its file.
        using (var live = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False"))
        {
            live.Open();
            // VACUUM INTO writes a compact copy, so the first measurement is already free of
            // slack, like the two taken after a VACUUM. It refuses a target that already has
            // content, which is why the copy is deleted at the end.
            Execute(live, $"VACUUM INTO '{copy}'");
        }
        double[] stored, rows;
        long all, withoutReplays, withoutEither;
        using (var c = new SqliteConnection($"Data Source={copy};Pooling=False"))
        {
            c.Open();
            // The cast makes length count bytes; on text it would count characters. Both columns
            // must be read before their tables are dropped.
            stored = Column(c, "SELECT length(CAST(replay AS BLOB)) FROM leaderboard_replays");
            rows = Column(c, "SELECT length(CAST(metadata AS BLOB)) FROM leaderboard_records");
            all = FileBytes(c);
            Execute(c, "DROP TABLE leaderboard_replays; VACUUM");
            withoutReplays = FileBytes(c);
            Execute(c, "DROP TABLE leaderboard_records; VACUUM");
            withoutEither = FileBytes(c);
        }
        File.Delete(copy);
        return (new Sizes(stored, all - withoutReplays, "base64 text, as SQLite keeps it"),
            new Sizes(rows, withoutReplays - withoutEither, "the metadata they keep; the replay is not in it"));
    }

    /// <summary>
    /// Asks PostgreSQL for sizes directly, so nothing is copied or dropped and the server's own
    /// database is read in place.
    /// </summary>
    static async Task<(Sizes replays, Sizes records)> PostgresAsync(string connection)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        foreach (var table in new[] { "leaderboard_replays", "leaderboard_records" })
        {
            // VACUUM cannot run inside a transaction block, so each table gets a command of its
            // own outside any transaction.
            await using var vacuum = new NpgsqlCommand($"VACUUM ANALYZE {table}", c);
            await vacuum.ExecuteNonQueryAsync();
        }
        // pg_column_size gives the size as stored, after any compression, while the octet_length
        // query below gives the text's full length; the report shows both.
        var stored = await ColumnAsync(c, "SELECT pg_column_size(replay) FROM leaderboard_replays");
        var rows = await ColumnAsync(c, "SELECT pg_column_size(r.*) FROM leaderboard_records r");
        // pg_total_relation_size counts the indexes and TOAST data along with the table, which
        // makes it comparable to the SQLite subtraction.
        var replayTable = (long)(await ColumnAsync(c, "SELECT pg_total_relation_size('leaderboard_replays')"))[0];
        var recordTable = (long)(await ColumnAsync(c, "SELECT pg_total_relation_size('leaderboard_records')"))[0];
        var text = await ColumnAsync(c, "SELECT octet_length(replay) FROM leaderboard_replays");
        return (new Sizes(stored, replayTable, string.Create(CultureInfo.InvariantCulture, $"after TOAST compression; the base64 text is {Range(text)} B")),
            new Sizes(rows, recordTable, "pg_column_size of the row"));
    }

    static string Range(double[] values)
    {
        // Sorts a copy, leaving the caller's array in row order. The input must not be empty. For
        // an even count the median is the upper of the two middle values: with 300 values it is
        // index 150, the 151st smallest.
        var sorted = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0]:F0} / median {sorted[sorted.Length / 2]:F0} / max {sorted[^1]:F0}");
    }

    static long FileBytes(SqliteConnection c) =>
        (long)Column(c, "SELECT (page_count - freelist_count) * page_size FROM pragma_page_count(), pragma_freelist_count(), pragma_page_size()")[0];

    static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the first column of every row as a double, so one helper serves both the per-row
    /// lengths and the single-value queries.
    /// </summary>
    static double[] Column(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<double>();
        while (reader.Read()) values.Add(reader.GetDouble(0));
        return [.. values];
    }

    static async Task<double[]> ColumnAsync(NpgsqlConnection c, string sql)
    {
        await using var command = new NpgsqlCommand(sql, c);
        await using var reader = await command.ExecuteReaderAsync();
        // The queries return 32-bit and 64-bit integers, so each value is converted from its boxed
        // type instead of being read as a double.
        var values = new List<double>();
        while (await reader.ReadAsync()) values.Add(Convert.ToDouble(reader.GetValue(0), CultureInfo.InvariantCulture));
        return [.. values];
    }
}
