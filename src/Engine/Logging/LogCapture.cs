/*
 * Attaches itself to the static log when constructed and records what it receives until disposed;
 * the text queries work on the snapshot that lines takes.
 */
namespace Gemfall.Engine;

/// <summary>Keeps log lines in memory so that tests can read them. Dispose to detach.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<(LogLevel level, string text)> _lines = new();

    public LogCapture() => Log.AddSink(this);

    /// <summary>
    /// Copied under the lock, so a caller can go through the result while another thread logs;
    /// later lines need a new call.
    /// </summary>
    public IReadOnlyList<(LogLevel level, string text)> lines { get { lock (_lines) return _lines.ToArray(); } }

    public IEnumerable<string> texts => lines.Select(l => l.text);

    public IEnumerable<string> At(LogLevel level) => lines.Where(l => l.level == level).Select(l => l.text);

    public bool Contains(string text) => texts.Contains(text);

    public int Count(string text) => texts.Count(t => t == text);

    public IEnumerable<string> StartingWith(string prefix) => texts.Where(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public void Clear() { lock (_lines) _lines.Clear(); }

    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }

    /// <summary>
    /// Only detaches: lines already captured stay readable.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
