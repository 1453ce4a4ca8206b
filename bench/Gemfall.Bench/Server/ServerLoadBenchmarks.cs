/*
 * Times four kinds of request under the same concurrent load. A global setup starts the server and
 * signs in the clients' players, and for the top list also seeds the board. The benchmarks then
 * name their scenario and send requests through the shared recorder, which Cleanup reports once
 * before stopping the server.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gemfall.Bench.Server;

/// <summary>
/// 64 concurrent clients on loopback against one server. One invocation = 64 × 50 requests, so the mean per operation
/// is the inverse of the throughput; the percentiles are printed as "// SERVER-LOAD" lines and kept in server-load.txt.
/// </summary>
[GcServer(true)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class ServerLoadBenchmarks
{
    private const int Clients = 64;
    private const int PerClient = 50;
    /// <summary>
    /// 3,200 requests. BenchmarkDotNet divides an invocation's time by this, so it must match what
    /// RunAsync is told to send.
    /// </summary>
    private const int Operations = Clients * PerClient;
    private const int SeededRecords = 100_000;

    private BenchServer _server = null!;
    private (string UserId, string Token)[] _players = [];
    private string[] _devices = [];
    private readonly LatencyRecorder _recorder = new();
    /// <summary>
    /// Set by the running benchmark and read by Cleanup to label the report.
    /// </summary>
    private string _scenario = "";
    private int _round;

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup(Targets = [nameof(Register), nameof(Login), nameof(WriteScore)])]
    public async Task Setup()
    {
        _server = await BenchServer.StartAsync(Backend);
        _devices = Enumerable.Range(0, Clients).Select(i => $"bench-device-{i:D6}").ToArray();
        _players = await Task.WhenAll(_devices.Select(_server.AuthenticateAsync));
    }

    /// <summary>
    /// BenchmarkDotNet runs just one global setup for a benchmark, so this one has to call Setup
    /// itself.
    /// </summary>
    [GlobalSetup(Target = nameof(Top100))]
    public async Task SetupWithRecords()
    {
        await Setup();
        // Seeding calls the store inside this process, which avoids HTTP and needs no account per
        // record.
        var store = _server.Host.Services.GetRequiredService<IGameStore>();
        var period = LeaderboardCatalog.Get(LeaderboardCatalog.Weekly).PeriodEnd(DateTimeOffset.UtcNow).ToUnixTimeSeconds();
        var now = UnixTime.NowMicros(TimeProvider.System);
        // Starts at -1 so that the first increment yields 0. The 16 workers draw from this
        // counter, so each index from 0 to 99,999 is written once, whichever worker is faster.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
        {
            // One per worker, because a Random instance must not be shared between threads.
            var random = new Random();
            for (var i = Interlocked.Increment(ref next); i < SeededRecords; i = Interlocked.Increment(ref next))
            {
                await store.WriteBestScoreAsync(LeaderboardCatalog.Weekly, period, Guid.NewGuid().ToString("D"), $"seed{i}", random.NextInt64(0, 10_000_000), 0, "{}", now + i, CancellationToken.None);
            }
        })));
        // A bulk load is followed by fresh planner statistics in any real deployment; without them the first plans are poor.
        if (Backend == "postgres") await _server.AnalyzeAsync();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        ServerReport.Write($"[{Backend}] " + _recorder.Report(_scenario));
        await _server.DisposeAsync();
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "device auth, new accounts")]
    public Task Register()
    {
        _scenario = "register";
        // The round number keeps device ids new in each invocation, as in bench-new-0002-063-049.
        // Without it the second invocation would log in to accounts made by the first.
        var round = Interlocked.Increment(ref _round);
        return _recorder.RunAsync(Clients, PerClient, async (c, i) => await _server.AuthenticateAsync($"bench-new-{round:D4}-{c:D3}-{i:D4}"));
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "device auth, existing accounts")]
    public Task Login()
    {
        _scenario = "login";
        // These devices got their accounts in Setup, so no request here creates one.
        return _recorder.RunAsync(Clients, PerClient, async (c, _) => await _server.AuthenticateAsync(_devices[c]));
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "leaderboard write")]
    public Task WriteScore()
    {
        _scenario = "write";
        // Client 3 sends 3000 to 3049, rising within an invocation. Later invocations repeat the
        // same scores, so they no longer raise the player's best.
        return _recorder.RunAsync(Clients, PerClient, (c, i) => _server.WriteScoreAsync(_players[c].Token, (long)c * 1000 + i));
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "top-100 list of 100,000 records")]
    public Task Top100()
    {
        _scenario = "top100";
        return _recorder.RunAsync(Clients, PerClient, async (c, _) =>
        {
            using var page = await _server.ListTopAsync(_players[c].Token);
            // The seeded board always fills a page, so a shorter answer means the wrong thing was
            // being timed.
            if (page.RootElement.GetProperty("records").GetArrayLength() != 100) throw new InvalidOperationException("short page");
        });
    }
}
