using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gemfall.Server.Storage;

/// <summary>
/// Tells a database that cannot be reached or written to (stopped, restarting, out of disk or connections) from a
/// fault in what was asked of it: the first passes once the database is back, so the caller is told to come again.
/// </summary>
public static class StorageOutage
{
    public static bool Is(Exception error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException pg:
                    // 08: connection failures; 53: out of disk, memory or connections; 57P: shutting down or starting up.
                    return pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("53", StringComparison.Ordinal)
                        || pg.SqlState.StartsWith("57P", StringComparison.Ordinal);
                case NpgsqlException npgsql when npgsql.IsTransient:
                    return true;
                case SqliteException sqlite:
                    return sqlite.SqliteErrorCode is Busy or Locked or NoMemory or ReadOnly or IoError or Full or CannotOpen;
                case SocketException or TimeoutException or DiskFullException:
                    return true;
            }
        }
        return false;
    }

    // SQLite's primary result codes.
    private const int Busy = 5;
    private const int Locked = 6;
    private const int NoMemory = 7;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Full = 13;
    private const int CannotOpen = 14;
}
