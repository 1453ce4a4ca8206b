using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// The Game scene at its heaviest: the "LastPangCheck" scene keeps ten special gems on the board while
/// the last pang fires them one after another, every effect on. Two settings side by side in one run:
/// "now" (no multisampling, effects on) and "before" (4x multisampling as the window used to ask for,
/// board effects off). Over 20 s of firing (1,200 frames of the fixed step) it reports frames per
/// wall-clock second, CPU per frame of the main thread and of the whole process, and the bytes the
/// main thread allocated per frame after warm-up. Run under xvfb-run, confined with taskset -c 0,1.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public partial class HeaviestFrameBenchmark
{
    const double From = 8, To = 28;
    string _folder = "";

    [Params("now", "before")]
    public string Settings = "now";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("gemfall-bench-heavy-").FullName;
        File.WriteAllLines(Path.Combine(_folder, "heavy.script"),
        [
            $"{From} screenshot {Path.Combine(_folder, "from.png")}",
            $"{To} screenshot {Path.Combine(_folder, "to.png")}",
            $"{To + 0.5} quit",
        ]);
    }

    [Benchmark]
    public void LastPangFiring()
    {
        var args = new List<string> { "--scene", "LastPangCheck", "--seed", "5", "--script", Path.Combine(_folder, "heavy.script") };
        if (Settings == "before") args.AddRange(["--msaa", "--no-effects"]);
        using var run = DesktopRun.Start(args.ToArray());
        double wall0 = run.WaitFor("from.png", 120), main0 = run.CpuSeconds(true), all0 = run.CpuSeconds(false);
        double wall = run.WaitFor("to.png", 240) - wall0, main = run.CpuSeconds(true) - main0, all = run.CpuSeconds(false) - all0;
        run.WaitFor("Frames allocated", 120);
        var m = AllocatedLine().Match(run.Line("Frames allocated"));
        double perFrame = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : double.NaN;
        const int frames = (int)((To - From) * 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Heaviest frames ({Settings}): {frames / wall:0.0} frames/s, main thread {main / frames * 1000:0.00} ms CPU/frame, whole process {all / frames * 1000:0.00} ms CPU/frame, {perFrame:0.0} bytes allocated/frame ({frames} frames in {wall:0.00} s)"));
        run.WaitForExit();
    }

    [GeneratedRegex(@"Frames allocated (\d+) bytes in (\d+) frames")]
    private static partial Regex AllocatedLine();

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
