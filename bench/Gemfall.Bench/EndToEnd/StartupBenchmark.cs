using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// Start of the real program (Release build, under an X display) to its first interactive frame of the
/// login screen, and to its embedded game server answering; each start gets fresh ports and a fresh
/// data folder, so the server creates its database and secret every time. Run under xvfb-run.
/// </summary>
[Config(typeof(Percentiles))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class StartupBenchmark
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Median, StatisticColumn.P90, StatisticColumn.Max);
    }

    DesktopRun? _run;

    [Benchmark]
    public double FirstInteractiveFrame()
    {
        _run = DesktopRun.Start("--frames", "30");
        return _run.WaitFor("First interactive frame");
    }

    [Benchmark]
    public double EmbeddedServerAnswering()
    {
        _run = DesktopRun.Start("--frames", "120");
        return _run.WaitFor("Game server started inside the game");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _run?.WaitForExit();
        _run?.Dispose();
        _run = null;
    }
}
