using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// One start of the built game in a real window, as a child process with the given data folder and a
/// working folder of its own (where the script's relative screenshots land). A run that overstays is
/// killed with everything it started.
/// </summary>
public sealed class WindowRun(string dataDir, string workDir)
{
    // a kill switch only: a slower machine draws fewer frames a second, and a scripted run counts frames
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(900);

    public int ExitCode { get; private set; }
    public string Stderr { get; private set; } = "";
    public string Stdout { get; private set; } = "";
    public string Log => File.Exists(Path.Combine(dataDir, "log.txt")) ? File.ReadAllText(Path.Combine(dataDir, "log.txt")) : "";
    public string Folder => workDir;

    /// <summary>The screenshots that <paramref name="script"/> asks for, in its order.</summary>
    public static IReadOnlyList<string> ScreenshotsOf(string script) =>
        File.ReadLines(script).Select(l => Regex.Match(l, @"^\s*[\d.]+\s+screenshot\s+(\S+)")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();

    public async Task<WindowRun> StartAsync(params string[] args)
    {
        Directory.CreateDirectory(workDir);
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gemfall.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var output = p.StandardOutput.ReadToEndAsync(); // drained, or a full pipe would stall the game
        var errors = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(Timeout);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s and was killed; log:\n{Log}");
        }
        Stdout = await output;
        Stderr = await errors;
        ExitCode = p.ExitCode;
        return this;
    }
}
