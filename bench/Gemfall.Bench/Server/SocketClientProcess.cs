using System.Diagnostics;

namespace Gemfall.Bench.Server;

/// <summary>The benchmark's own program started again as <see cref="SocketClients"/>: commands in on stdin, one answer line each.</summary>
internal sealed class SocketClientProcess : IDisposable
{
    readonly Process _process;
    readonly List<string> _errors = [];

    SocketClientProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static SocketClientProcess Start(Uri server)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramPath());
        psi.ArgumentList.Add(SocketClients.Verb);
        psi.ArgumentList.Add(server.ToString());
        // Its own collector, sized like a client's: the players' half is not what is measured.
        psi.Environment["DOTNET_gcServer"] = "0";
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the socket clients");
        var run = new SocketClientProcess(process);
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (run._errors) run._errors.Add(l); };
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Sends one command and waits for its answer (without the prefix).</summary>
    public string Ask(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(SocketClients.Reply, StringComparison.Ordinal)) return line[SocketClients.Reply.Length..];
        }
        lock (_errors) throw new InvalidOperationException($"the socket clients exited ({(_process.WaitForExit(5000) ? _process.ExitCode : -1)}):\n" + string.Join("\n", _errors.TakeLast(20)));
    }

    /// <summary>The benchmark's own build (BenchmarkDotNet runs a copy of the assembly from a folder of its own, without the program's settings).</summary>
    internal static string ProgramPath()
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(typeof(SocketClients).Assembly.Location)!); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { dir.FullName, Path.Combine(dir.FullName, "bench", "Gemfall.Bench", "bin", "Release", "net10.0") })
            {
                var dll = Path.Combine(candidate, "Gemfall.Bench.dll");
                if (File.Exists(dll) && File.Exists(Path.Combine(candidate, "Gemfall.Bench.runtimeconfig.json"))) return dll;
            }
        }
        throw new FileNotFoundException("Build the benchmarks first: dotnet build -c Release bench/Gemfall.Bench");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.WriteLine("quit");
                _process.StandardInput.Flush();
                if (!_process.WaitForExit(120_000)) _process.Kill(entireProcessTree: true);
            }
        }
        catch (IOException)
        {
        }
        _process.Dispose();
    }
}
