using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// Start of the real program into the lobby (which loads heart.dat) to its first interactive frame,
/// with something other than a record file in place of heart.dat, beside the usual first start with
/// no heart.dat at all. Run under xvfb-run.
/// </summary>
[Config(typeof(Percentiles))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
public class DamagedRecordStartupBenchmark
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Min, StatisticColumn.Median, StatisticColumn.Max);
    }

    [Params("none", "named pipe", "folder", "link to /dev/zero", "2.5 GB file")]
    public string HeartDat { get; set; } = "none";

    DesktopRun? _run;

    [Benchmark]
    public double LobbyFirstInteractiveFrame()
    {
        var dataDir = Directory.CreateTempSubdirectory("gemfall-bench-damaged-").FullName;
        var records = Path.Combine(dataDir, "TKData", "TKData");
        Directory.CreateDirectory(records);
        var heart = Path.Combine(records, "heart.dat");
        switch (HeartDat)
        {
            case "named pipe": using (var p = Process.Start("mkfifo", [heart])) p.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(heart); break;
            case "link to /dev/zero": File.CreateSymbolicLink(heart, "/dev/zero"); break;
            case "2.5 GB file": using (var f = File.Create(heart)) f.SetLength(2_500_000_000); break;
        }
        _run = DesktopRun.StartIn(dataDir, "--scene", "Lobby", "--frames", "30");
        return _run.WaitFor("First interactive frame");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _run?.WaitForExit();
        _run?.Dispose();
        _run = null;
    }
}
