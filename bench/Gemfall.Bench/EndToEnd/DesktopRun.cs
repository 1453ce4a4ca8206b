using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// The built game program (src/Desktop, Release) started as a child process with a data folder of its
/// own: its console lines arrive with the wall time since the start, and its CPU time can be read, for
/// the whole process and for the main thread alone (the one that steps the engine and issues the draws;
/// software GL rasterises on worker threads of its own).
/// </summary>
internal sealed class DesktopRun : IDisposable
{
    readonly Process _process;
    readonly Stopwatch _clock;
    readonly List<(double at, string line)> _lines = new();
    public readonly string DataDir;

    DesktopRun(Process process, Stopwatch clock, string dataDir) { _process = process; _clock = clock; this.DataDir = dataDir; }

    public static string ProgramPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Gemfall.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("Build the program first: dotnet build -c Release src/Desktop");
    }

    /// <summary>Starts the program on free loopback ports, so that its embedded server starts fresh each time.</summary>
    public static DesktopRun Start(params string[] args) =>
        StartIn(Directory.CreateTempSubdirectory("gemfall-bench-run-").FullName, args);

    /// <summary>The same on a data folder the caller prepared (it is deleted with the run).</summary>
    public static DesktopRun StartIn(string dataDir, params string[] args)
    {
        int port = FreePort(), social = FreePort();
        return StartProgram(ProgramPath(), dataDir, [.. args, "--data-dir", dataDir, "--set", "ServerPort=" + port, "--set", $"SocialGraphUrl=http://127.0.0.1:{social}/", "--set", $"SocialDialogUrl=http://127.0.0.1:{social}/"]);
    }

    /// <summary>Any .NET program <paramref name="dll"/> (a baseline beside the game), with a folder of its own.</summary>
    public static DesktopRun StartProgram(string dll, string dataDir, params string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No DISPLAY: run the benchmark under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var run = new DesktopRun(p, clock, dataDir);
        p.OutputDataReceived += (_, e) => run.Received(e.Data, "");
        p.ErrorDataReceived += (_, e) => run.Received(e.Data, "stderr: ");
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    /// <summary>Seconds from the start until a console line containing <paramref name="text"/> (then its arrival), or throws after <paramref name="timeout"/>.</summary>
    /// <remarks>Sleeps until a line arrives rather than polling: the benchmarks share two cores with the
    /// program they measure, and a poll every millisecond would take its share of them.</remarks>
    public double WaitFor(string text, double timeout = 60)
    {
        lock (_lines)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].line.Contains(text, StringComparison.Ordinal)) return _lines[seen].at;
                double left = timeout - _clock.Elapsed.TotalSeconds;
                if (left <= 0) throw new TimeoutException($"no \"{text}\" within {timeout} s");
                if (_exited && _process.WaitForExit(5000))
                    throw new InvalidOperationException($"the program exited ({_process.ExitCode}) before \"{text}\":\n" + string.Join("\n", _lines.TakeLast(15).Select(l => l.line)));
                Monitor.Wait(_lines, TimeSpan.FromSeconds(Math.Min(left, 1)));
            }
        }
    }

    /// <summary>The first console line containing <paramref name="text"/>, or "" when none has arrived.</summary>
    public string Line(string text)
    {
        lock (_lines)
            foreach (var (_, line) in _lines)
                if (line.Contains(text, StringComparison.Ordinal)) return line;
        return "";
    }

    int _streamsOpen = 2;
    bool _exited;

    /// <summary>A console line, or the end of one of the two streams (null): both ended means the program is exiting and its output is all here.</summary>
    void Received(string? line, string prefix)
    {
        lock (_lines)
        {
            if (line is not null) _lines.Add((_clock.Elapsed.TotalSeconds, prefix + line));
            else if (--_streamsOpen == 0) _exited = true;
            Monitor.PulseAll(_lines);
        }
    }

    static readonly double TicksPerSecond = 100; // USER_HZ on Linux

    /// <summary>CPU seconds (user + system) of the whole process, or of its main thread only.</summary>
    public double CpuSeconds(bool mainThreadOnly)
    {
        var path = mainThreadOnly ? $"/proc/{_process.Id}/task/{_process.Id}/stat" : $"/proc/{_process.Id}/stat";
        var stat = File.ReadAllText(path);
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond; // utime, stime
    }

    public double Elapsed => _clock.Elapsed.TotalSeconds;

    /// <summary>Asks the program to end as a logout would (SIGTERM).</summary>
    public void Terminate()
    {
        if (_process.HasExited) return;
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill?.WaitForExit();
    }

    /// <summary>Resident memory of the whole process, in MB (VmRSS).</summary>
    public double ResidentMegabytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
    }

    public void WaitForExit(double seconds = 120)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
