using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// The Game scene in the real window at 1280 × 720 (software GL under Xvfb), played by scripted swipes:
/// over a steady window of 30 s of play (1,800 frames of the fixed step, between two screenshots) it
/// reports the frames per wall-clock second and the CPU time per frame of the main thread (engine step
/// and draw submission) and of the whole process (with the GL rasteriser's threads). Run under xvfb-run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class GameFrameBenchmark
{
    const double From = 10, To = 40;
    string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("gemfall-bench-frames-").FullName;
        var rng = new Random(5);
        var lines = new List<string> { $"{From} screenshot {Path.Combine(_folder, "from.png")}", $"{To} screenshot {Path.Combine(_folder, "to.png")}", $"{To + 0.5} quit" };
        for (double t = 4; t < To; t += 0.7)
        {
            int x = rng.Next(6), y = rng.Next(7);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.0} dragworld {x} {y} {x + 1} {y} 0.12"));
        }
        File.WriteAllLines(Path.Combine(_folder, "frames.script"), lines);
    }

    [Benchmark]
    public void SteadyPlay()
    {
        using var run = DesktopRun.Start("--scene", "Game", "--seed", "5", "--script", Path.Combine(_folder, "frames.script"));
        run.WaitFor("from.png");
        double wall0 = run.Elapsed, main0 = run.CpuSeconds(true), all0 = run.CpuSeconds(false);
        run.WaitFor("to.png", 120);
        double wall = run.Elapsed - wall0, main = run.CpuSeconds(true) - main0, all = run.CpuSeconds(false) - all0;
        const int frames = (int)((To - From) * 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Game scene: {frames / wall:0.0} frames/s, main thread {main / frames * 1000:0.00} ms CPU/frame, whole process {all / frames * 1000:0.00} ms CPU/frame ({frames} frames in {wall:0.00} s)"));
        run.WaitForExit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
