/*
 * Gives a test its own storage and removes it afterwards. Creation makes a temporary folder for
 * either backend; for PostgreSQL it first consults a cached reachability check, skips the test if
 * that gives a reason, and then creates a uniquely named schema on the shared database. The
 * returned connection string points at that schema, while creating and dropping it go through the
 * base string from the environment variable. Disposal drops the schema, if there is one, and then
 * deletes the folder.
 */
using Npgsql;

namespace Gemfall.Server.Tests.Support;

/// <summary>A fresh, empty database per test: a new SQLite file, or a new schema on the CI PostgreSQL.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Variable = "GEMFALL_TEST_POSTGRES";

    /// <summary>
    /// The lazy task is shared by the whole process, so the server is probed once and later callers
    /// await the same answer, even a negative one.
    /// </summary>
    private static readonly Lazy<Task<string?>> PostgresProblem = new(CheckPostgresAsync);

    /// <summary>
    /// Null for SQLite, which tells disposal that there is no schema to drop.
    /// </summary>
    private readonly string? _schema;

    private TestDatabase(string folder, string? connectionString, string? schema)
    {
        Folder = folder;
        ConnectionString = connectionString;
        _schema = schema;
    }

    public string Folder { get; }

    /// <summary>Null for SQLite: the server then makes its file in <see cref="Folder"/>.</summary>
    public string? ConnectionString { get; }

    /// <summary>Why PostgreSQL tests cannot run here, or null when they can.</summary>
    public static Task<string?> PostgresUnavailableReason() => PostgresProblem.Value;

    public static async Task<TestDatabase> CreateAsync(Backend backend)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gemfall-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (backend == Backend.Sqlite) return new TestDatabase(folder, null, null);

        var reason = await PostgresUnavailableReason();
        // Throws the skip exception when there is a reason, so the test must be a skippable one;
        // past this line the environment variable is known to be set.
        Skip.If(reason is not null, reason);
        // The name goes into the SQL unquoted, since an identifier cannot be a parameter. The
        // prefix keeps it from starting with a digit, and the "N" format adds only lower-case hex
        // digits.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        var baseString = Environment.GetEnvironmentVariable(Variable)!;
        await using (var connection = new NpgsqlConnection(baseString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With this search path, table names without a schema resolve to the test's own, so tests
        // can share one database.
        var builder = new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema };
        return new TestDatabase(folder, builder.ToString(), schema);
    }

    public async ValueTask DisposeAsync()
    {
        if (_schema is not null)
        {
            // Closes idle pooled connections throughout the process, including those left under
            // this test's connection string, before the schema goes.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(Variable));
            await connection.OpenAsync();
            // CASCADE takes along the tables made inside the schema; a plain drop would refuse
            // while it still held any.
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        // Cleanup is best effort: a file still held open or a missing folder must not fail a test
        // that has passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static async Task<string?> CheckPostgresAsync()
    {
        var connectionString = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(connectionString)) return $"{Variable} is not set; PostgreSQL tests run in CI.";
        try
        {
            // The five-second connect limit keeps an unreachable server from holding up the tests
            // that wait for this answer.
            var builder = new NpgsqlConnectionStringBuilder(connectionString) { Timeout = 5 };
            await using var connection = new NpgsqlConnection(builder.ToString());
            await connection.OpenAsync();
            return null;
        }
        catch (Exception error)
        {
            // Failures are turned into text instead of thrown, so a malformed connection string
            // also ends in a skip with its reason.
            return $"PostgreSQL at {Variable} does not answer: {error.Message}";
        }
    }
}
