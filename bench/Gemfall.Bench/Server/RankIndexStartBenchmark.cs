using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Gemfall.Bench.Server;

/// <summary>
/// A server started on a week of 100,000 / 1,000,000 records, in a process of its own with the server's collector (so
/// that its memory is the server's alone): how long the start takes, how fast the first around-owner calls are answered
/// while the rank index still loads, how long the load takes, and then the index's bytes a record and the process's
/// resident memory. Figures are printed as "// SERVER-LOAD" lines.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class RankIndexStartBenchmark
{
    private const int Players = 64;

    private BenchServer _server = null!;
    private double _fixtureSeconds;

    [Params(100_000, 1_000_000)]
    public int Records { get; set; }

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup]
    public async Task Setup()
    {
        _server = await BenchServer.StartAsync(Backend);
        _fixtureSeconds = await RecordFixture.LoadAsync(_server, Records - Players);
        var random = new Random(5);
        for (var i = 0; i < Players; i++)
        {
            var (_, token) = await _server.AuthenticateAsync(RankIndexStartProcess.Device(i));
            await _server.WriteScoreAsync(token, random.NextInt64(0, 10_000_000));
        }
        // The week stays in the database; the server that wrote it is gone, as before a restart.
        await _server.Host.DisposeAsync();
    }

    [GlobalCleanup]
    public ValueTask Cleanup() => _server.DisposeAsync();

    [Benchmark(Description = "a start on a large week: answers while the rank index loads, its load and memory")]
    public async Task Start()
    {
        var tag = string.Create(CultureInfo.InvariantCulture, $"[{Backend}] {Records:N0} records (written in {_fixtureSeconds:F1} s)");
        for (var run = 1; run <= 3; run++)
        {
            var line = await RankIndexStartProcess.RunAsync(_server.PostgresConnection ?? _server.SqlitePath, Players);
            ServerReport.Write($"{tag} start {run}: {line}");
        }
    }
}
