using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// Screens sitting idle, each beside the empty window (<see cref="EmptyWindow"/>) in the same run: the
/// login screen, the lobby and the result screen, opened alone as a player leaves them, at the real
/// clock's 60 frames a second. Each iteration runs the empty window and then every screen in turn,
/// measures the whole process's CPU over <see cref="Seconds"/> s after a settling pause, and prints it
/// with its ratio to that iteration's empty window, and the resident memory at the end. Run under
/// xvfb-run, confined with taskset -c 0,1.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class IdleScreenBenchmark
{
    const double Settle = 3, Seconds = 10;
    static readonly string[] Screens = ["Main", "Lobby", "Score"];
    readonly Dictionary<string, List<double>> _ratios = new();
    int _iteration;

    [Benchmark]
    public void SittingIdle()
    {
        _iteration++;
        var (empty, emptyMb) = Measure(null);
        Print("empty window", empty, 1, emptyMb);
        foreach (var screen in Screens)
        {
            var (cpu, mb) = Measure(screen);
            double ratio = cpu / empty;
            if (!_ratios.TryGetValue(screen, out var list)) _ratios[screen] = list = new();
            list.Add(ratio);
            Print(screen, cpu, ratio, mb);
        }
    }

    void Print(string what, double msPerFrame, double ratio, double mb) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"// Idle {_iteration}: {what}: {msPerFrame:0.00} ms CPU a frame at 60 frames/s ({msPerFrame * 60 / 10:0.0} % of a core), {ratio:0.00}x the empty window, RSS {mb:0} MB"));

    /// <summary>Milliseconds of the process's CPU per 1/60 s of wall time, and its resident MB at the end.</summary>
    static (double ms, double mb) Measure(string? screen)
    {
        var folder = Directory.CreateTempSubdirectory("gemfall-bench-idle-").FullName;
        using var run = screen is null
            ? DesktopRun.StartProgram(Server.SocketClientProcess.ProgramPath(), folder, EmptyWindow.Verb)
            : DesktopRun.StartIn(folder, "--scene", screen);
        run.WaitFor("First interactive frame", 120);
        Thread.Sleep(TimeSpan.FromSeconds(Settle)); // loading done, caches warm
        double cpu0 = run.CpuSeconds(false), t0 = run.Elapsed;
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        double cpu = run.CpuSeconds(false) - cpu0, wall = run.Elapsed - t0;
        double mb = run.ResidentMegabytes();
        run.Terminate();
        run.WaitFor("Quit after", 60);
        run.WaitForExit();
        return (cpu / (wall * 60) * 1000, mb);
    }

    [GlobalCleanup]
    public void Summary()
    {
        foreach (var (screen, list) in _ratios)
        {
            list.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// Idle {screen} / empty window: min {list[0]:0.00}, median {list[list.Count / 2]:0.00}, max {list[^1]:0.00}"));
        }
    }
}
