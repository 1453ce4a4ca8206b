using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// Large windows beside the empty window of the same size in each iteration: the heaviest frames
/// ("LastPangCheck": ten special gems fired one after another, every effect on) at 1920 × 1080, and a
/// normal round played by scripted swipes at 2560 × 1440. The game's window is resized by its script at
/// the start; frames are counted between two marks of its script, and a screenshot is taken just before
/// and just after them (kept in the temp folder "gemfall-bench-large" to be looked at), so that saving one
/// does not take the cores from the frames measured. "unpaced" holds 1,000 frames a second instead of 60: how many the machine can draw,
/// the room left above 60. Run under xvfb-run with a 2560 × 1440 screen, confined with taskset -c 0,1
/// (the X server too: it copies every frame shown).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class LargeWindowBenchmark
{
    const double From = 8, To = 28, Seconds = 10;

    [Params("heaviest 1920x1080", "heaviest 1920x1080 unpaced", "round 2560x1440")]
    public string Setting = "heaviest 1920x1080";

    static readonly string Kept = Path.Combine(Path.GetTempPath(), "gemfall-bench-large");

    [Benchmark]
    public void BesideTheEmptyWindow()
    {
        var size = Setting.Split(' ')[1].Split('x');
        int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
        double empty = EmptyWindowCpu(width, height);
        bool unpaced = Setting.EndsWith("unpaced", StringComparison.Ordinal);
        var (fps, main, all, missed) = Game(width, height, Setting.StartsWith("heaviest", StringComparison.Ordinal), unpaced);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Setting}: {fps:0.0} frames/s, {(unpaced ? "paced to 1,000" : $"{missed} missed their slot")}, main thread {main:0.00} ms CPU/frame, whole process {all:0.00} ms CPU/frame; empty window of that size {empty:0.00} ms CPU/frame ({all / empty:0.0}x)"));
    }

    const string FromMark = "Mark \"from\"", ToMark = "Mark \"to\"";

    /// <summary>The window's count of frames that had missed their slot by the mark <paramref name="mark"/>.</summary>
    static long Missed(DesktopRun run, string mark)
    {
        var m = Regex.Match(run.Line(mark), @"\((\d+) frames so far missed their slot\)");
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
    }

    static double EmptyWindowCpu(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("gemfall-bench-empty-").FullName;
        using var run = DesktopRun.StartProgram(Server.SocketClientProcess.ProgramPath(), folder, EmptyWindow.Verb,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        run.WaitFor("First interactive frame", 120);
        Thread.Sleep(TimeSpan.FromSeconds(2));
        double cpu0 = run.CpuSeconds(false), t0 = run.Elapsed;
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        double cpu = run.CpuSeconds(false) - cpu0, wall = run.Elapsed - t0;
        run.Terminate();
        run.WaitForExit();
        return cpu / (wall * 60) * 1000;
    }

    (double fps, double main, double all, long missed) Game(int width, int height, bool heaviest, bool unpaced)
    {
        Directory.CreateDirectory(Kept);
        string from = Path.Combine(Kept, $"{Setting.Replace(' ', '-')}-from.png"), to = Path.Combine(Kept, $"{Setting.Replace(' ', '-')}-to.png");
        var lines = new List<string>
        {
            $"0 resize {width} {height}",
            string.Create(CultureInfo.InvariantCulture, $"{From - 1.5} screenshot {from}"),
            $"{From} mark from",
            $"{To} mark to",
            string.Create(CultureInfo.InvariantCulture, $"{To + 0.1} screenshot {to}"),
            $"{To + 0.5} quit",
        };
        if (!heaviest)
        {
            var rng = new Random(5);
            for (double t = 4; t < To; t += 0.7)
            {
                int x = rng.Next(6), y = rng.Next(7);
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.0} dragworld {x} {y} {x + 1} {y} 0.12"));
            }
        }
        var script = Path.Combine(Kept, "large.script");
        File.WriteAllLines(script, lines);
        string[] args = ["--scene", heaviest ? "LastPangCheck" : "Game", "--seed", "5", "--script", script];
        using var run = DesktopRun.Start(unpaced ? [.. args, "--fps", "1000"] : args);
        double wall0 = run.WaitFor(FromMark, 180), main0 = run.CpuSeconds(true), all0 = run.CpuSeconds(false);
        double wall = run.WaitFor(ToMark, 240) - wall0, main = run.CpuSeconds(true) - main0, all = run.CpuSeconds(false) - all0;
        run.WaitForExit();
        run.WaitFor(Path.GetFileName(to), 600); // saved before the exit
        const int frames = (int)((To - From) * 60);
        return (frames / wall, main / frames * 1000, all / frames * 1000, Missed(run, ToMark) - Missed(run, FromMark));
    }
}
