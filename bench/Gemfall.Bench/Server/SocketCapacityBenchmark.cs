using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gemfall.Server.Api;

namespace Gemfall.Bench.Server;

/// <summary>
/// How many realtime sockets one server process holds: the server (in this process; SQLite, and
/// PostgreSQL too when GEMFALL_BENCH_POSTGRES is set) with its players' sockets opened by a second
/// process, in steps (GEMFALL_SOCKET_STEPS, default 1,1000,5000,10000,20000,31000,40000). At each step,
/// with every socket open and pinging as the game's does: the process's working set and its managed
/// heap after a full collection, the CPU it uses over an idle window (GEMFALL_SOCKET_IDLE_SECONDS,
/// default 60), and the time from a heart gift's call to its arrival on the receiver's socket (100
/// gifts one at a time, to random sockets). The first step, with one socket open, is the baseline of
/// the others. Raises the open-file limit itself; steps that do not fit under the limit it got are
/// reported and replaced by the most that fits. Fails the run when a socket fails to open, drops, or
/// misses a gift.
/// </summary>
[GcServer(true)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SocketCapacityBenchmark
{
    const int Gifts = 100;
    const int WarmUpGifts = 20;
    // The clients' HTTP connections and the metrics page's, which share the server's connection budget with the sockets.
    const int OtherConnections = 100;

    BenchServer _server = null!;
    SocketClientProcess _clients = null!;
    HttpClient _metrics = null!;
    int[] _steps = [];
    long _fileLimit;

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => BenchServer.Backends();

    [GlobalSetup]
    public async Task Setup()
    {
        _steps = (Environment.GetEnvironmentVariable("GEMFALL_SOCKET_STEPS") ?? "1,1000,5000,10000,20000,31000,40000")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).Order().ToArray();
        _fileLimit = FileLimit.Raise(_steps[^1] + OtherConnections + 4_096);
        var metricsPort = FreePort();
        _server = await BenchServer.StartAsync(Backend, metricsPort: metricsPort);
        _metrics = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{metricsPort}/") };
        _clients = SocketClientProcess.Start(_server.Host.BaseAddress);
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _clients.Dispose();
        _metrics.Dispose();
        await _server.DisposeAsync();
    }

    [Benchmark(Description = "open sockets in steps")]
    public async Task OpenInSteps()
    {
        var idle = TimeSpan.FromSeconds(int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_SOCKET_IDLE_SECONDS"), out var s) ? s : 60);
        ServerReport.Write($"[{Backend}] sockets: open-file limit {_fileLimit}, idle window {idle.TotalSeconds:F0} s, {Gifts} gifts a step, {Environment.ProcessorCount} cores");
        Step? baseline = null;
        var problems = new List<string>();
        foreach (var n in StepsUnderLimit())
        {
            var step = await MeasureAsync(n, idle, problems);
            baseline ??= step;
            ServerReport.Write($"[{Backend}] " + step.Report(baseline));
            if (problems.Count > 0) break;
        }
        if (problems.Count > 0) throw new InvalidOperationException(string.Join("; ", problems));
    }

    /// <summary>The steps that fit under the open-file limit, and then the most that fits (in thousands) in place of those that do not.</summary>
    IEnumerable<int> StepsUnderLimit()
    {
        // The server refuses connections past its budget, which it takes from the same limit.
        var most = (ConnectionBudget.For(_fileLimit) - OtherConnections) / 1000 * 1000;
        var skipped = _steps.Where(n => n > most).ToArray();
        var steps = _steps.Where(n => n <= most).ToList();
        if (skipped.Length > 0)
        {
            ServerReport.Write($"[{Backend}] sockets {string.Join(", ", skipped)}: skipped, the open-file limit of a process is {_fileLimit} and could not be raised (ulimit -Hn; lifting it needs CAP_SYS_RESOURCE); measuring {most} instead");
            if (steps.Count == 0 || steps[^1] < most) steps.Add(most);
        }
        return steps;
    }

    async Task<Step> MeasureAsync(int n, TimeSpan idle, List<string> problems)
    {
        var opened = _clients.Ask($"open {n}");
        var openSeconds = Field(opened, "seconds");
        if (Field(opened, "failed") > 0) problems.Add($"at {n}: {opened}");

        // The server counts its sockets as they arrive; wait until it holds them all.
        var gauge = await WaitForGaugeAsync(n);
        if (gauge != n) problems.Add($"at {n} the server counts {gauge} open sockets");

        var self = Process.GetCurrentProcess();
        self.Refresh();
        var workingSet = self.WorkingSet64;
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        self.Refresh();
        var workingSetAfterCollection = self.WorkingSet64;

        var serverCpu = self.TotalProcessorTime;
        var clientCpu = _clients.ProcessorTime;
        var clock = Stopwatch.StartNew();
        await Task.Delay(idle);
        self.Refresh();
        var serverCores = (self.TotalProcessorTime - serverCpu).TotalSeconds / clock.Elapsed.TotalSeconds;
        var clientCores = (_clients.ProcessorTime - clientCpu).TotalSeconds / clock.Elapsed.TotalSeconds;

        // A few gifts first, so that every step is timed on code already compiled and a warm connection.
        _clients.Ask($"gift {WarmUpGifts}");
        var gifts = _clients.Ask($"gift {Gifts}");
        var delivered = Times(gifts, "delivered");
        var replied = Times(gifts, "replied");
        if (Field(gifts, "lost") > 0 || delivered.Length == 0) problems.Add($"at {n}: {Field(gifts, "lost")} gifts never arrived");

        var check = _clients.Ask("check");
        if (Field(check, "dropped") > 0 || Field(check, "open") != n) problems.Add($"at {n}: {check}");
        return new Step(n, openSeconds, workingSet, workingSetAfterCollection, heap, serverCores, clientCores, delivered, replied, check);
    }

    async Task<long> WaitForGaugeAsync(int n)
    {
        var deadline = Stopwatch.StartNew();
        long seen = -1;
        while (deadline.Elapsed < TimeSpan.FromSeconds(120))
        {
            var page = await _metrics.GetStringAsync("metrics");
            var line = page.Split('\n').FirstOrDefault(l => l.StartsWith("gemfall_open_sockets ", StringComparison.Ordinal));
            if (line is not null) seen = (long)double.Parse(line["gemfall_open_sockets ".Length..], CultureInfo.InvariantCulture);
            if (seen == n) return seen;
            await Task.Delay(100);
        }
        return seen;
    }

    sealed record Step(int Sockets, double OpenSeconds, long WorkingSet, long WorkingSetAfterCollection, long Heap, double ServerCores, double ClientCores,
        double[] Delivered, double[] Replied, string Check)
    {
        public string Report(Step baseline)
        {
            var extra = Math.Max(1, Sockets - baseline.Sockets);
            var perSocket = Sockets == baseline.Sockets ? "" : string.Create(CultureInfo.InvariantCulture,
                $", per socket beyond the first step: working set {(WorkingSet - baseline.WorkingSet) / (double)extra:F0} B ({(WorkingSetAfterCollection - baseline.WorkingSetAfterCollection) / (double)extra:F0} B after the collection), heap {(Heap - baseline.Heap) / (double)extra:F0} B");
            return string.Create(CultureInfo.InvariantCulture,
                $"sockets {Sockets}: opened in {OpenSeconds:F1} s; working set {WorkingSet / 1e6:F1} MB ({WorkingSetAfterCollection / 1e6:F1} MB after a full collection), managed heap {Heap / 1e6:F1} MB{perSocket}; " +
                $"idle CPU {ServerCores:F4} cores ({ServerCores * 1e6 / Sockets:F2} µs a second a socket), clients' process {ClientCores:F4} cores; " +
                $"gift delivered min {Percentile(Delivered, 0):F2} / median {Percentile(Delivered, 0.5):F2} / max {Percentile(Delivered, 1):F2} ms (median {Percentile(Delivered, 0.5) / Percentile(baseline.Delivered, 0.5):F2} × the first step's), " +
                $"call answered median {Percentile(Replied, 0.5):F2} ms, {Delivered.Length} of {Gifts} arrived; clients: {Check}");
        }
    }

    static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Round(p * (sorted.Length - 1))];
    }

    static double Field(string answer, string name)
    {
        var parts = answer.Split(' ');
        var i = Array.IndexOf(parts, name);
        return i >= 0 && i + 1 < parts.Length && double.TryParse(parts[i + 1], CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
    }

    static double[] Times(string answer, string name)
    {
        var parts = answer.Split(' ');
        var i = Array.IndexOf(parts, name);
        if (i < 0 || i + 1 >= parts.Length || parts[i + 1] == "-") return [];
        return parts[i + 1].Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
