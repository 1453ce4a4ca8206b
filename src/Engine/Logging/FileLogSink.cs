using System.Text;

namespace Gemfall.Engine;

/// <summary>
/// Appends log lines with a time stamp to a file (by default "log.txt" in the data folder). When the
/// file reaches <see cref="maxBytes"/> it becomes "log.txt.1" (the older ones move up to
/// ".<see cref="keep"/>", the oldest is dropped) and a fresh file starts, so a long-lived profile's log
/// never fills the disk. One process writes a profile's log: the program holds the profile's lock.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;
    public const int DefaultKeep = 3;

    StreamWriter _writer;
    long _size;
    bool _stuck;
    readonly object _gate = new();

    public string path { get; }
    public long maxBytes { get; }
    public int keep { get; }

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        this.path = path;
        this.maxBytes = maxBytes;
        this.keep = keep;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = Open();
        if (_size >= maxBytes) Rotate();
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}";
        lock (_gate)
        {
            _writer.WriteLine(line);
            _size += Encoding.UTF8.GetByteCount(line) + _writer.NewLine.Length;
            if (_size >= maxBytes && !_stuck) Rotate();
        }
    }

    StreamWriter Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _size = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    void Rotate()
    {
        _writer.Dispose();
        try
        {
            for (int i = keep; i >= 1; i--)
            {
                var from = i == 1 ? path : path + "." + (i - 1);
                if (File.Exists(from)) File.Move(from, path + "." + i, overwrite: true);
            }
            if (keep == 0) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot turn over goes on growing rather than losing what comes next.
            _stuck = true;
        }
        _writer = Open();
    }

    public void Dispose() { lock (_gate) _writer.Dispose(); }
}
