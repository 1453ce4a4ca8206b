using System.Diagnostics;

namespace Gemfall.Window.Tests;

/// <summary>
/// Runs the built game as a child process in a fresh folder (its data folder inside it) and collects
/// what it left: exit code, output, the log file and any screenshots. A run that overstays is killed
/// with everything it started.
/// </summary>
/// <remarks>Runs given another run's <paramref name="sharedDataDir"/> play on that run's data folder.</remarks>
public sealed class GameRun(string? sharedDataDir = null) : IDisposable
{
    // A kill switch for a hung game, not a wait: generous, since a loaded machine draws a scripted run slowly.
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    public string Folder { get; } = Directory.CreateTempSubdirectory("gemfall-window-test-").FullName;
    public string DataDir => sharedDataDir ?? Path.Combine(Folder, "data");
    public int ExitCode { get; private set; }
    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    /// <summary>The kill switch of this run; a long script on a loaded machine draws its frames slowly.</summary>
    public TimeSpan TimeLimit { get; init; } = Timeout;

    /// <summary>The game's process, once started (a test may kill it to stand for a crash).</summary>
    public int ProcessId { get; private set; }

    /// <summary>Variables set in the game's environment (the system browser it uses, say); null removes one.</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    public string Log => File.Exists(Path.Combine(DataDir, "log.txt")) ? File.ReadAllText(Path.Combine(DataDir, "log.txt")) : "";

    /// <summary>The last <paramref name="count"/> lines of the game's log.</summary>
    public string LastLogLines(int count) => string.Join("\n", Log.Split('\n').TakeLast(count + 1)).TrimEnd();

    /// <summary>Writes a file into the run's folder (a script, say) and returns its path.</summary>
    public string Write(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public Png Screenshot(string name)
    {
        var path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), $"no screenshot {name}; log:\n{Log}\nstderr:\n{Stderr}");
        return Png.Load(path);
    }

    /// <summary>Starts the game with <paramref name="args"/> (plus its own data folder) and waits for it.</summary>
    public GameRun Start(params string[] args) => StartAsync(args).GetAwaiter().GetResult();

    // the waits resume off the caller's context, so the blocking Start above cannot deadlock on it
    /// <summary>Starts the game and completes when it has exited; other runs can go on meanwhile.</summary>
    public async Task<GameRun> StartAsync(params string[] args)
    {
        using var p = Launch(args);
        return await WaitAsync(p).ConfigureAwait(false);
    }

    Task<string>? _output, _errors;

    /// <summary>Starts the game with <paramref name="args"/> (plus its own data folder) and leaves it running; <see cref="Wait"/> collects it.</summary>
    public Process Launch(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Gemfall.dll");
        // A background shell starts its jobs with SIGINT ignored, and a child keeps that: the game is given
        // SIGINT at its default, as a terminal would start it, where the system's env can do so.
        var psi = new ProcessStartInfo(SignalDefaults.CanReset ? "env" : "dotnet")
        {
            WorkingDirectory = Folder, // relative screenshot paths land here
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (SignalDefaults.CanReset)
        {
            psi.ArgumentList.Add(SignalDefaults.ResetInterrupt);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll);
        foreach (var (name, value) in Environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        if (!args.Any(a => a.StartsWith("ServerPort=", StringComparison.Ordinal)))
        {
            // each run gets a server of its own, so runs side by side never share (or lose) one
            var social = FreePort();
            foreach (var setting in new[] { $"ServerPort={FreePort()}", $"SocialGraphUrl=http://127.0.0.1:{social}", $"SocialDialogUrl=http://127.0.0.1:{social}" })
            {
                psi.ArgumentList.Add("--set");
                psi.ArgumentList.Add(setting);
            }
        }

        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        ProcessId = p.Id;
        _output = p.StandardOutput.ReadToEndAsync();
        _errors = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// Waits for a launched game to end (killing it after <paramref name="limit"/>, else <see cref="TimeLimit"/>)
    /// and keeps what it left. A test that expects the end soon gives a short limit, so that it fails fast.
    /// </summary>
    public GameRun Wait(Process p, TimeSpan? limit = null) => WaitAsync(p, limit).GetAwaiter().GetResult();

    async Task<GameRun> WaitAsync(Process p, TimeSpan? within = null)
    {
        var allowed = within ?? TimeLimit;
        using var limit = new CancellationTokenSource(allowed);
        try { await p.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync().ConfigureAwait(false);
            Assert.Fail($"the game did not exit within {allowed.TotalSeconds} s and was killed; the last lines of its log:\n{LastLogLines(20)}");
        }
        ExitCode = p.ExitCode;
        Stdout = await _output!.ConfigureAwait(false);
        Stderr = await _errors!.ConfigureAwait(false);
        return this;
    }

    /// <summary>Waits, reading the log file, until it holds <paramref name="line"/>; false after <paramref name="seconds"/> or when the game has ended.</summary>
    public bool LogShows(Process p, string line, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            try { if (Log.Contains(line, StringComparison.Ordinal)) return true; }
            catch (IOException) { /* being written */ }
            if (p.HasExited) return Log.Contains(line, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
