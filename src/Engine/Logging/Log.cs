namespace Gemfall.Engine;

/// <summary>The engine log: three levels, any number of sinks.</summary>
public static class Log
{
    static ILogSink[] _sinks = [];
    static readonly object _gate = new();

    public static void AddSink(ILogSink sink) { lock (_gate) _sinks = [.. _sinks, sink]; }
    public static void RemoveSink(ILogSink sink) { lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }
    /// <summary>Whether any sink is attached: a hot path checks it before it builds a line that nobody would read.</summary>
    public static bool listening => _sinks.Length > 0;

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, object? message)
    {
        var sinks = _sinks;
        if (sinks.Length == 0) return;
        var text = message?.ToString() ?? "Null";
        foreach (var s in sinks) s.Write(level, text);
    }
}
