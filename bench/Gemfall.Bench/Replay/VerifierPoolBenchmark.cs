using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Gemfall.Bench.Server;
using Gemfall.Server.Core.Replays;
using Gemfall.Testing;

namespace Gemfall.Bench.Replay;

/// <summary>
/// The server's pool of checking workers under a full queue: 256 replays of real rounds a worker handed to
/// it at once (so that every count of workers is measured over about as long, and the last replays'
/// tail weighs as little), with as many workers as the process has cores (pin it with taskset: N workers on N
/// cores; GEMFALL_POOL_WORKERS sets the count instead), on the server's runtime settings; replays
/// checked per second in all and per worker, the process's CPU per replay (flat when the pool scales),
/// the GC's pauses and the allocation per replay.
/// </summary>
[ServerRuntimeJob(warmupCount: 1, iterationCount: 5)]
public class VerifierPoolBenchmark
{
    const int ReplaysAWorker = 256;

    RecordedRound[] _rounds = [];
    ReplayVerifier _pool = null!;

    public static IEnumerable<int> WorkerCounts() =>
        [int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_POOL_WORKERS"), out var n) ? n : Environment.ProcessorCount];

    [ParamsSource(nameof(WorkerCounts))]
    public int Workers { get; set; }

    int Replays => ReplaysAWorker * Workers;

    [GlobalSetup]
    public void Setup()
    {
        _rounds = BotRounds.Play(8);
        _pool = new ReplayVerifier(Workers, Replays, TimeSpan.FromSeconds(10), maxWait: TimeSpan.FromMinutes(1));
        _pool.Ready.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _pool.Dispose();

    [Benchmark(Description = "256 replays a worker through the pool")]
    public async Task CheckAll()
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var paused = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        var verdicts = await Task.WhenAll(Enumerable.Range(0, Replays).Select(i => _pool.VerifyAsync($"player-{i}", _rounds[i % _rounds.Length].Replay, CancellationToken.None)));
        var seconds = clock.Elapsed.TotalSeconds;
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        var pausedMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        var kb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1024.0;
        for (int i = 0; i < Replays; i++)
            if (verdicts[i].Status != ReplayStatus.Ended || verdicts[i].Score != _rounds[i % _rounds.Length].Score)
                throw new InvalidOperationException("a replay did not verify");
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"verifier pool, {Workers} workers on {Environment.ProcessorCount} cores, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC: {Replays / seconds:F0} replays/s, {Replays / seconds / Workers:F0} per worker; CPU {cpuMs / Replays:F2} ms a replay, GC pauses {pausedMs / seconds:F0} ms/s, {kb / Replays:F0} KB allocated a replay"));
    }
}
