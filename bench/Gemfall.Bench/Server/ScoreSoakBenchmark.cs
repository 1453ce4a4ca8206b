/*
 * Checks that no acknowledged best score is lost under sustained concurrent writes. Setup signs in
 * one player per client; the benchmark then lets each client write random scores, remembers the
 * highest acknowledged one per user, and compares these with the leaderboard read back at the end.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.Server;

/// <summary>
/// 64 clients writing scores for 30 s (GEMFALL_SOAK_SECONDS to change). Fails the run when any request failed or
/// any owner's stored score differs from the best it sent.
/// </summary>
[GcServer(true)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class ScoreSoakBenchmark
{
    private const int Clients = 64;

    private BenchServer _server = null!;
    /// <summary>
    /// Indexed by client number, so each client writes for one owner only.
    /// </summary>
    private (string UserId, string Token)[] _players = [];

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup]
    public async Task Setup()
    {
        _server = await BenchServer.StartAsync(Backend);
        _players = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => _server.AuthenticateAsync($"soak-device-{i:D6}")));
    }

    [GlobalCleanup]
    public ValueTask Cleanup() => _server.DisposeAsync();

    [Benchmark(Description = "64 clients writing scores")]
    public async Task WriteScoresAndVerify()
    {
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_SOAK_SECONDS"), out var s) ? s : 30;
        var best = new ConcurrentDictionary<string, long>();
        var recorder = new LatencyRecorder();
        await recorder.RunForAsync(Clients, TimeSpan.FromSeconds(seconds), async (c, i) =>
        {
            var score = Random.Shared.NextInt64(0, 100_000_000);
            await _server.WriteScoreAsync(_players[c].Token, score);
            // Only what the server acknowledged counts as sent.
            best.AddOrUpdate(_players[c].UserId, score, (_, old) => Math.Max(old, score));
        });

        // Read after the load has ended. The 64 owners fit in one page of the top list.
        using var page = await _server.ListTopAsync(_players[0].Token);
        // Scores arrive as JSON strings. A repeated owner makes ToDictionary throw, which also
        // fails the run.
        var stored = page.RootElement.GetProperty("records").EnumerateArray()
            .ToDictionary(r => r.GetProperty("owner_id").GetString()!, r => long.Parse(r.GetProperty("score").GetString()!));
        // Counts an owner that is absent as well as one whose score differs, such as 850 stored
        // where 900 was acknowledged.
        var mismatches = best.Count(b => !stored.TryGetValue(b.Key, out var v) || v != b.Value);
        // Written before the check, so the figures are kept for a failed run too.
        ServerReport.Write($"[{Backend}] " + recorder.Report($"soak {seconds}s") + $", owners {stored.Count}, mismatches {mismatches}");
        // The owner count catches what mismatches cannot: a client without a single acknowledged
        // write has no entry in best.
        if (recorder.Failures > 0 || mismatches > 0 || stored.Count != Clients)
        {
            throw new InvalidOperationException($"Soak failed: {recorder.Failures} failed requests, {mismatches} owners whose best was lost.");
        }
    }
}
