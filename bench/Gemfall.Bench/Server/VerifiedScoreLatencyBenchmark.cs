using System.Globalization;
using BenchmarkDotNet.Attributes;
using Gemfall.Bench.Replay;

namespace Gemfall.Bench.Server;

/// <summary>
/// 64 clients writing the scores of real rounds with their replays for 20 s (GEMFALL_SOAK_SECONDS
/// to change), with the server checking each replay, beside the same writes with checking off.
/// Latency minimum, median, 99th percentile and maximum. Fails the run when any write failed.
/// </summary>
[ServerRuntimeJob(warmupCount: 0, iterationCount: 1)]
public class VerifiedScoreLatencyBenchmark
{
    const int Clients = 64;

    BenchServer _server = null!;
    (string UserId, string Token)[] _players = [];
    (long score, string metadata)[] _writes = [];

    [Params(false, true)]
    public bool Verify { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        _writes = BotRounds.Play(8).Select(r => ((long)r.Score, BotRounds.Metadata(r))).ToArray();
        _server = await BenchServer.StartAsync("sqlite", verifyScores: Verify, configure: BenchServer.VerifyWorkersFromEnvironment);
        _players = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => _server.AuthenticateAsync($"verified-device-{i:D6}")));
    }

    [GlobalCleanup]
    public ValueTask Cleanup() => _server.DisposeAsync();

    [Benchmark(Description = "64 clients writing scores with replays")]
    public async Task WriteScores()
    {
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_SOAK_SECONDS"), out var s) ? s : 20;
        var recorder = new LatencyRecorder();
        await recorder.RunForAsync(Clients, TimeSpan.FromSeconds(seconds), async (c, i) =>
        {
            var (score, metadata) = _writes[(c + i) % _writes.Length];
            await _server.WriteScoreAsync(_players[c].Token, score, metadata);
        });
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"score writes with replays, checking {(Verify ? $"on ({_server.Host.Options.VerifyWorkers} workers)" : "off")}, {Environment.ProcessorCount} cores: min {recorder.Percentile(0):F2} ms, median {recorder.Percentile(0.5):F2} ms, p99 {recorder.Percentile(0.99):F2} ms, max {recorder.Percentile(1):F2} ms; ") + recorder.Report($"{seconds}s"));
        if (recorder.Failures > 0) throw new InvalidOperationException($"{recorder.Failures} score writes failed, the first: {recorder.FirstFailure}");
    }
}
