using System.Diagnostics;

namespace Gemfall.Server.Storage;

/// <summary>
/// The free space of a file database's disk, read at most once per <see cref="ReadEvery"/>. Below
/// <see cref="MinFreeBytes"/> the disk counts as full, for writes and for the health check alike: a balancer that
/// drains an instance for it and a player whose write it refuses see the same thing.
/// </summary>
public sealed class FreeSpace(string folder)
{
    /// <summary>Below this a file database cannot be trusted to take the next write.</summary>
    public const long MinFreeBytes = 1024 * 1024;

    public static readonly TimeSpan ReadEvery = TimeSpan.FromMilliseconds(250);

    private long _readAt = long.MinValue;
    private long _bytes = -1;

    public string Folder { get; } = folder;

    /// <summary>The free bytes, or null when the disk cannot be asked (the folder is gone, say).</summary>
    public long? Bytes()
    {
        var readAt = Interlocked.Read(ref _readAt);
        if (readAt == long.MinValue || Stopwatch.GetElapsedTime(readAt) > ReadEvery)
        {
            // Two callers may both read at once; either answer is as good.
            Interlocked.Exchange(ref _bytes, Read() ?? -1);
            Interlocked.Exchange(ref _readAt, Stopwatch.GetTimestamp());
        }
        var bytes = Interlocked.Read(ref _bytes);
        return bytes < 0 ? null : bytes;
    }

    /// <summary>Refuses a write while the disk is low, as the database would once it is full.</summary>
    public void RequireRoom()
    {
        if (Bytes() is { } free && free < MinFreeBytes) throw new DiskFullException($"The database disk has {free} bytes free.");
    }

    /// <summary>The folder of a SQLite database file, or null for one in memory.</summary>
    public static FreeSpace? OfSqlite(string connectionString)
    {
        var source = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(connectionString).DataSource;
        return string.IsNullOrEmpty(source) || source == ":memory:" ? null : new FreeSpace(Path.GetDirectoryName(Path.GetFullPath(source))!);
    }

    private long? Read()
    {
        try
        {
            return new DriveInfo(Folder).AvailableFreeSpace;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
