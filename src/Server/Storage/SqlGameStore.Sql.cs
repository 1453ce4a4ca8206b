/*
 * Builds and runs the parameterised commands behind the store's queries and writes. Reads and
 * one-off statements use Command, directly or through ExecuteAsync and ScalarAsync; writes go
 * through the virtual WriteCommand, so a subclass can reuse commands. The connection and
 * transaction come from the caller, which keeps ownership of both.
 */
using System.Data;
using System.Data.Common;
using System.Text;

namespace Gemfall.Server.Storage;

// The SQL helpers every table group uses: commands with parameters (values never enter the SQL text), writes
// through the subclass's writer, unique-key failures mapped to their key.
public abstract partial class SqlGameStore
{
    /// <summary>
    /// The filter catches only errors that UniqueViolationKey recognises; others pass through
    /// untouched. A given key replaces the one found.
    /// </summary>
    private async Task GuardUniqueAsync(Func<Task> work, string? key = null)
    {
        try
        {
            await work();
        }
        catch (DbException error) when (UniqueViolationKey(error) is { } found)
        {
            throw new UniqueViolationException(key ?? found, error);
        }
    }

    /// <summary>Adds "column IN (@p0, @p1, …)" with one parameter per value: values never enter the SQL text.</summary>
    private static void AddInCondition(string column, IReadOnlyCollection<string> values, string prefix, List<string> conditions, List<(string, object?)> parameters)
    {
        // An empty list adds no condition, leaving the column unrestricted rather than matching
        // nothing.
        if (values.Count == 0) return;
        var sql = new StringBuilder(column).Append(" IN (");
        var index = 0;
        foreach (var value in values)
        {
            var name = prefix + index;
            if (index++ > 0) sql.Append(", ");
            sql.Append('@').Append(name);
            parameters.Add((name, value));
        }
        conditions.Add(sql.Append(')').ToString());
    }

    /// <summary>
    /// Splits on a comma and one space exactly: "r." with "id, score" gives "r.id, r.score".
    /// </summary>
    private static string Prefixed(string prefix, string columns) =>
        string.Join(", ", columns.Split(", ").Select(c => prefix + c));

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            // DBNull carries no type to infer one from, so a null is declared as a string.
            if (value is null) parameter.DbType = DbType.String;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>A command for a write. The SQLite writer lends out its prepared commands, which outlive the lease.</summary>
    protected virtual CommandLease WriteCommand(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        new(Command(connection, transaction, sql, parameters), owned: true);

    /// <summary>
    /// The SQLite writer finds kept commands by SQL text and refills them by position, so callers
    /// must pass a statement's parameters in the same order each time.
    /// </summary>
    private async Task ExecuteWriteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var lease = WriteCommand(connection, transaction, sql, parameters);
        await lease.Command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null when no row matches but DBNull.Value when the first column is NULL, so callers
    /// must allow for both.
    /// </summary>
    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }
}
