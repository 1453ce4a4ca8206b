using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gemfall.Bench.Server;

/// <summary>
/// The server's calls next to their ceilings in the same run, round after round so that the machine's noise falls on
/// both: HTTP calls next to a minimal Kestrel app answering a body of the same size, and score writes next to a plain
/// SQLite loop of the same upsert. Ratios (min / median / max over the rounds) are printed as "// SERVER-LOAD" lines.
/// </summary>
[GcServer(true)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SideBySideBenchmarks
{
    private const int Clients = 64;
    private const int Rounds = 5;
    private static readonly TimeSpan Round = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan WarmUpTurn = TimeSpan.FromSeconds(1);

    // Alternating turns of both sides before the first round: the runtime compiles a hot path again, optimised, only
    // after it has run for a while; rounds of a few thousand requests from a cold start measured mostly that warm-up.
    private const int WarmUpTurns = 6;
    private const int TopRecords = 100_000;

    private BenchServer _server = null!;
    private KestrelCeiling _ceiling = null!;
    private (string UserId, string Token)[] _players = [];
    private string[] _devices = [];

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup]
    public async Task Setup()
    {
        _server = await BenchServer.StartAsync(Backend);
        _ceiling = await KestrelCeiling.StartAsync();
        await RecordFixture.LoadAsync(_server, TopRecords);
        _devices = Enumerable.Range(0, Clients).Select(i => $"bench-device-{i:D6}").ToArray();
        _players = await Task.WhenAll(_devices.Select(_server.AuthenticateAsync));
        // Every player on the board, somewhere among the seeded records.
        var random = new Random(3);
        foreach (var (_, token) in _players) await _server.WriteScoreAsync(token, random.NextInt64(0, 10_000_000));
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        await _ceiling.DisposeAsync();
        await _server.DisposeAsync();
    }

    private static string DeviceBody(string device) => $"{{\"id\":\"{device}\"}}";

    /// <summary>
    /// Rounds of the call, then the ceiling with a body of the call's size; one line per scenario. Each side is sent
    /// the same requests by the same client. Rounds run for a fixed time, after both sides have run long enough for the
    /// runtime to have compiled their paths fully: the server's steady state is measured, not its first seconds.
    /// </summary>
    private async Task CompareAsync(string scenario, Func<HttpClient, int, int, Task<int>> call)
    {
        var http = _server.Http;
        var size = await call(http, 0, 0);
        _ceiling.Body = new byte[size];
        Array.Fill(_ceiling.Body, (byte)' ');
        _ceiling.Body[0] = (byte)'{';
        _ceiling.Body[^1] = (byte)'}';
        var requests = 1;
        Task Server(int c, int _) => call(http, c, Interlocked.Increment(ref requests));
        Task Ceiling(int c, int _) => call(_ceiling.Http, c, 0);
        for (var i = 0; i < WarmUpTurns; i++)
        {
            await new LatencyRecorder().RunForAsync(Clients, WarmUpTurn, Server);
            await new LatencyRecorder().RunForAsync(Clients, WarmUpTurn, Ceiling);
        }
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        var p99Ratios = new List<double>();
        var lines = new List<string>();
        long serverBytes = 0, ceilingBytes = 0, serverRequests = 0, ceilingRequests = 0;
        var serverPause = TimeSpan.Zero;
        var serverSeconds = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var server = new LatencyRecorder();
            var bytes = GC.GetTotalAllocatedBytes(true);
            var pause = GC.GetTotalPauseDuration();
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            await server.RunForAsync(Clients, Round, Server);
            serverSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            serverPause += GC.GetTotalPauseDuration() - pause;
            serverBytes += GC.GetTotalAllocatedBytes(true) - bytes;
            serverRequests += server.Requests;

            var ceiling = new LatencyRecorder();
            bytes = GC.GetTotalAllocatedBytes(true);
            await ceiling.RunForAsync(Clients, Round, Ceiling);
            ceilingBytes += GC.GetTotalAllocatedBytes(true) - bytes;
            ceilingRequests += ceiling.Requests;

            ratios.Add(server.RequestsPerSecond / ceiling.RequestsPerSecond);
            cpuRatios.Add(server.RequestsPerCpuSecond / ceiling.RequestsPerCpuSecond);
            p99Ratios.Add(server.Percentile(0.99) / ceiling.Percentile(0.99));
            lines.Add($"    round {round + 1}: server {server.Report(scenario)}");
            lines.Add($"    round {round + 1}: ceiling {ceiling.Report("kestrel, fixed body")}");
        }
        ratios.Sort();
        cpuRatios.Sort();
        p99Ratios.Sort();
        var perRequest = (serverBytes / (double)serverRequests) - (ceilingBytes / (double)ceilingRequests);
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"[{Backend}] {scenario} ({size} B body): req/s ratio to the Kestrel ceiling min {ratios[0]:F2} / median {ratios[Rounds / 2]:F2} / max {ratios[^1]:F2}; " +
            $"p99 ratio min {p99Ratios[0]:F2} / median {p99Ratios[Rounds / 2]:F2} / max {p99Ratios[^1]:F2}; " +
            // On a shared machine a round may get fewer cores than the next; requests per CPU-second do not follow that.
            $"requests per CPU-second ratio min {cpuRatios[0]:F2} / median {cpuRatios[Rounds / 2]:F2} / max {cpuRatios[^1]:F2}; " +
            $"allocated per request beyond the ceiling's {perRequest / 1024:F1} KB; GC pause {serverPause.TotalMilliseconds / serverSeconds:F0} ms per second of load"));
        foreach (var line in lines) ServerReport.Write(line);
    }

    [Benchmark(Description = "top-100 of 100,000 records vs Kestrel ceiling")]
    public Task Top100() =>
        CompareAsync("top-100", (http, c, _) => BenchServer.CallAsync(http, HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=100", null, _players[c].Token));

    [Benchmark(Description = "device login of existing accounts vs Kestrel ceiling")]
    public Task LoginExisting() =>
        CompareAsync("login existing", (http, c, _) => BenchServer.CallAsync(http, HttpMethod.Post, "/v2/account/authenticate/device?create=true", DeviceBody(_devices[c]), null));

    [Benchmark(Description = "device login creating accounts vs Kestrel ceiling")]
    public Task LoginNew() =>
        CompareAsync("login new", (http, _, _) => BenchServer.CallAsync(http, HttpMethod.Post, "/v2/account/authenticate/device?create=true", DeviceBody($"new-{Guid.NewGuid():N}"), null));

    [Benchmark(Description = "score write vs Kestrel ceiling")]
    public Task ScoreWrite() =>
        CompareAsync("score write", (http, c, i) => BenchServer.CallAsync(http, HttpMethod.Post, "/v2/leaderboard/lb_weekly", $"{{\"score\":\"{(long)c * 100_000 + i}\",\"subscore\":\"0\"}}", _players[c].Token));

    [Benchmark(Description = "around-owner of 100,000 records vs Kestrel ceiling")]
    public Task AroundOwner() =>
        CompareAsync("around-owner", (http, c, _) => BenchServer.CallAsync(http, HttpMethod.Get, $"/v2/leaderboard/lb_weekly/owner/{_players[c].UserId}?limit=10", null, _players[c].Token));

    /// <summary>
    /// The store's writes, batched by the single writer, next to the plain loop prepared once and re-prepared. With every
    /// batch synced before it is answered, a writer's rate is bounded by how many writes wait together: 64 writers
    /// (the HTTP load's clients) and 256 (one full batch) are both measured.
    /// </summary>
    [Benchmark(Description = "store writes vs plain SQLite loop, 64 writers")]
    public Task StoreWrites64() => StoreWritesAsync(64);

    [Benchmark(Description = "store writes vs plain SQLite loop, 256 writers")]
    public Task StoreWrites256() => StoreWritesAsync(256);

    private async Task StoreWritesAsync(int writers)
    {
        if (Backend != "sqlite") return;
        var store = _server.Host.Services.GetRequiredService<IGameStore>();
        var folder = Path.GetDirectoryName(_server.SqlitePath)!;
        const int rows = 25_600;
        var toPrepared = new List<double>();
        var toReprepared = new List<double>();
        var toSameBatch = new List<double>();
        var period = RecordFixture.CurrentPeriod();
        for (var round = 0; round < Rounds; round++)
        {
            var owners = Enumerable.Range(0, rows).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
            var now = UnixTime.NowMicros(TimeProvider.System);
            var writes = new LatencyRecorder();
            await writes.RunAsync(writers, rows / writers, (c, i) =>
                store.WriteBestScoreAsync(LeaderboardCatalog.Weekly, period, owners[c * (rows / writers) + i], "p", Random.Shared.NextInt64(0, 10_000_000), 0, "{}", now + c * rows + i, CancellationToken.None));
            // The loops write into as many records as the store holds by now.
            var existing = TopRecords + Clients + round * rows;
            var prepared = PlainSqliteLoop.RowsPerSecond(folder, rows, prepareOnce: true, existing: existing);
            var reprepared = PlainSqliteLoop.RowsPerSecond(folder, rows / 4, prepareOnce: false, existing: existing);
            // The loop committing as many rows at a time as there are writers: the most a store answering each
            // writer only after its batch is on disk could do.
            var sameBatch = PlainSqliteLoop.RowsPerSecond(folder, rows, prepareOnce: true, batch: Math.Min(writers, PlainSqliteLoop.Batch), existing: existing);
            toPrepared.Add(writes.RequestsPerSecond / prepared);
            toReprepared.Add(writes.RequestsPerSecond / reprepared);
            toSameBatch.Add(writes.RequestsPerSecond / sameBatch);
            ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
                $"    round {round + 1}: store {writes.Report("store writes")}; plain loop prepared once {prepared:F0} rows/s, re-prepared {reprepared:F0} rows/s, {Math.Min(writers, PlainSqliteLoop.Batch)} rows a commit {sameBatch:F0} rows/s"));
        }
        toPrepared.Sort();
        toReprepared.Sort();
        toSameBatch.Sort();
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"[{Backend}] store writes, {writers} writers: ratio to the plain loop prepared once (256 rows a commit) min {toPrepared[0]:F2} / median {toPrepared[Rounds / 2]:F2} / max {toPrepared[^1]:F2}; " +
            $"to the loop committing {Math.Min(writers, PlainSqliteLoop.Batch)} rows at a time min {toSameBatch[0]:F2} / median {toSameBatch[Rounds / 2]:F2} / max {toSameBatch[^1]:F2}; to the loop re-prepared every row median {toReprepared[Rounds / 2]:F2}"));
    }
}
