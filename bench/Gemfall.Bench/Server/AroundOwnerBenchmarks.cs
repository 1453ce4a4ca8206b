/*
 * Compares two ways of answering the same HTTP request by switching RankIndexEnabled on the store
 * inside the running server. Setup starts a server on the chosen backend, fills the leaderboard
 * and signs in the players whose surroundings are asked for. The benchmark method then times the
 * first indexed call on its own, alternates the two ways with one client, and ends with many
 * clients on each. The order matters: the first indexed call must come before the rounds, or its
 * load time and heap growth would not be seen.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gemfall.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gemfall.Bench.Server;

/// <summary>
/// The leaderboard around a player at 1,000 / 100,000 / 1,000,000 records: one client's latency with ranks counted in
/// the database (as before the rank index) and from the rank index, side by side on the same data, then 64 clients.
/// Figures are printed as "// SERVER-LOAD" lines.
/// </summary>
[GcServer(true)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class AroundOwnerBenchmarks
{
    /// <summary>
    /// Serves both as the number of signed-in players and as the number of concurrent clients in
    /// the last two runs.
    /// </summary>
    private const int Players = 64;

    private BenchServer _server = null!;
    private (string UserId, string Token)[] _players = [];
    private double _loadSeconds;

    [Params(1_000, 100_000, 1_000_000)]
    public int Records { get; set; }

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup]
    public async Task Setup()
    {
        _server = await BenchServer.StartAsync(Backend);
        // Leaves room for the players' own scores, so that the total comes to Records: 936 loaded
        // and 64 written at the smallest size.
        _loadSeconds = await RecordFixture.LoadAsync(_server, Records - Players);
        _players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => _server.AuthenticateAsync($"around-{i:D3}")));
        // The fixed seed gives the players the same scores in every run, for each backend and
        // size.
        var random = new Random(5);
        foreach (var (_, token) in _players) await _server.WriteScoreAsync(token, random.NextInt64(0, 10_000_000));
    }

    [GlobalCleanup]
    public ValueTask Cleanup() => _server.DisposeAsync();

    /// <summary>
    /// CallAsync throws on any answer but 200. Inside a LatencyRecorder that counts as a failure;
    /// the single call made outside one ends the benchmark instead.
    /// </summary>
    private Task<int> AroundAsync(int player) =>
        _server.CallAsync(HttpMethod.Get, $"/v2/leaderboard/lb_weekly/owner/{_players[player].UserId}?limit=10", null, _players[player].Token);

    [Benchmark(Description = "around-owner, counted in the database vs from the rank index")]
    public async Task AroundOwner()
    {
        // Needs the registered store to be a MeasuredGameStore around a SqlGameStore; with
        // anything else the casts throw before a figure is taken.
        var store = (SqlGameStore)((MeasuredGameStore)_server.Host.Services.GetRequiredService<IGameStore>()).Inner;
        var tag = string.Create(CultureInfo.InvariantCulture, $"[{Backend}] {Records:N0} records (loaded in {_loadSeconds:F1} s)");

        // Collecting before both heap readings leaves out garbage. The difference still covers the
        // whole process, server and client, and not the index alone.
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var started = Stopwatch.GetTimestamp();
        store.RankIndexEnabled = true;
        await AroundAsync(0);
        var loadMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"{tag} first call with the index, which loads it: {loadMs:F0} ms; managed heap {heapBefore / 1048576.0:F1} MB before, {heapAfter / 1048576.0:F1} MB after ({(heapAfter - heapBefore) / (double)Records:F0} B a record)"));

        // Fewer calls where each one scans the week, so that the run stays short.
        var counted = Records >= 1_000_000 ? 24 : Records >= 100_000 ? 100 : 400;
        // Each round measures both ways back to back, so that a slow drift of the machine falls on
        // both, and three rounds show the spread.
        for (var round = 0; round < 3; round++)
        {
            store.RankIndexEnabled = false;
            var before = new LatencyRecorder();
            // Walks through the players in turn: 400 calls ask for each at least six times, while
            // 24 calls reach only the first 24.
            await before.RunAsync(1, counted, (_, i) => AroundAsync(i % Players));
            store.RankIndexEnabled = true;
            var after = new LatencyRecorder();
            await after.RunAsync(1, 400, (_, i) => AroundAsync(i % Players));
            ServerReport.Write($"{tag} round {round + 1} one client, counted: " + before.Report("around-owner"));
            ServerReport.Write($"{tag} round {round + 1} one client, index:   " + after.Report("around-owner"));
        }
        var many = new LatencyRecorder();
        // Adding the client's number starts each client on a different player, so they do not all
        // ask for the same one in step.
        await many.RunAsync(Players, 50, (c, i) => AroundAsync((c + i) % Players));
        ServerReport.Write($"{tag} 64 clients, index: " + many.Report("around-owner"));
        store.RankIndexEnabled = false;
        var manyCounted = new LatencyRecorder();
        // Fewer calls per client than with the index, 128 or 640 in all, because each one costs
        // more here.
        await manyCounted.RunAsync(Players, Records >= 1_000_000 ? 2 : 10, (c, i) => AroundAsync((c + i) % Players));
        ServerReport.Write($"{tag} 64 clients, counted: " + manyCounted.Report("around-owner"));
        store.RankIndexEnabled = true;
    }
}
