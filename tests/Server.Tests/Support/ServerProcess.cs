using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gemfall.Server.Tests.Support;

/// <summary>The server program run as a child process, as an operator would run it.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _output;

    private ServerProcess(Process process, int port, List<string> output)
    {
        _process = process;
        Port = port;
        _output = output;
    }

    public int Port { get; }

    /// <summary>What the process printed on its standard output so far.</summary>
    public IReadOnlyList<string> Output
    {
        get { lock (_output) return _output.ToArray(); }
    }

    /// <summary>Ends the process at once, as a crash or an out-of-memory kill would.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited) _process.Kill();
        await _process.WaitForExitAsync();
    }

    public static Task<ServerProcess> StartAsync(params string[] args) => StartAsync(null, args);

    /// <summary>The program under a limit of open files, as a service manager would set it (Linux: the shell's ulimit).</summary>
    public static Task<ServerProcess> StartWithFileLimitAsync(int openFiles, params string[] args) => StartAsync(openFiles, args);

    private static async Task<ServerProcess> StartAsync(int? openFiles, string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Gemfall.Server.dll");
        var info = new ProcessStartInfo(openFiles is null ? "dotnet" : "/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (openFiles is { } limit)
        {
            foreach (var a in new[] { "-c", $"ulimit -n {limit} && exec dotnet \"$@\"", "sh" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(program);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // These servers take made-up scores, as most tests send them.
        if (!args.Contains("--verify-scores")) { info.ArgumentList.Add("--verify-scores"); info.ArgumentList.Add("off"); }
        var process = Process.Start(info)!;
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        var output = new List<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.Add(e.Data);
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"Server exited: {errors}"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(30)), output);
        }
        catch
        {
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex Listening();
}
