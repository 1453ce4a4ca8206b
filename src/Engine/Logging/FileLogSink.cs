namespace Gemfall.Engine;

/// <summary>Appends log lines with a time stamp to a file (by default "log.txt" in the data folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;
    readonly object _gate = new();

    public string path { get; }

    public FileLogSink(string path)
    {
        this.path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
    }

    public void Dispose() { lock (_gate) _writer.Dispose(); }
}
