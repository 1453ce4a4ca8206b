using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Gemfall.Bench.Server;

/// <summary>Collects per-request latencies of a load run and reports throughput and percentiles.</summary>
public sealed class LatencyRecorder
{
    /// <summary>
    /// One array per worker, so that the shared bag is touched once per worker and not between
    /// timed calls.
    /// </summary>
    private readonly ConcurrentBag<double[]> _batches = [];
    private long _failures;
    private long _requests;
    private double _busySeconds;
    private double _cpuSeconds;

    /// <summary>
    /// Moves while a run is under way, unlike the other totals, which change only at its end.
    /// </summary>
    public long Failures => Interlocked.Read(ref _failures);

    /// <summary>What the first failed call said, to tell a refusal from a fault.</summary>
    public string? FirstFailure { get; private set; }

    /// <summary>Runs <paramref name="clients"/> workers, each doing <paramref name="requestsPerClient"/> calls of <paramref name="call"/>.</summary>
    public async Task RunAsync(int clients, int requestsPerClient, Func<int, int, Task> call)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var times = new double[requestsPerClient];
            for (var i = 0; i < requestsPerClient; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    await call(client, i);
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref _failures) == 1) FirstFailure = e.Message;
                }
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            _batches.Add(times);
        })));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var cpuUsed = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        lock (_batches)
        {
            _cpuSeconds += cpuUsed;
            _busySeconds += elapsed;
            _requests += (long)clients * requestsPerClient;
        }
    }

    /// <summary>Runs <paramref name="clients"/> workers that call <paramref name="call"/> back to back for <paramref name="duration"/>.</summary>
    public async Task RunForAsync(int clients, TimeSpan duration, Func<int, int, Task> call)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var started = Stopwatch.GetTimestamp();
        var counts = new long[clients];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var times = new List<double>(4096);
            for (var i = 0; Stopwatch.GetElapsedTime(started) < duration; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    await call(client, i);
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref _failures) == 1) FirstFailure = e.Message;
                }
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            counts[client] = times.Count;
            _batches.Add(times.ToArray());
        })));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var cpuUsed = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        lock (_batches)
        {
            _cpuSeconds += cpuUsed;
            _busySeconds += elapsed;
            _requests += counts.Sum();
        }
    }

    public long Requests => _requests;

    /// <summary>
    /// NaN before the first run has finished, as zero is divided by zero.
    /// </summary>
    public double RequestsPerSecond => _requests / _busySeconds;

    /// <summary>Requests per second of the process's CPU (server and load generator together): what a request costs,
    /// whatever share of the machine's cores the run was given.</summary>
    public double RequestsPerCpuSecond => _requests / _cpuSeconds;

    /// <summary>The latency below which the fraction <paramref name="q"/> of the requests finished, in milliseconds.</summary>
    public double Percentile(double q)
    {
        var all = _batches.SelectMany(b => b).Order().ToArray();
        // Takes the sorted value at index q times the count, rounded down: for five values and q =
        // 0.5 that is index 2, the middle one. The cap keeps q = 1 on the last value.
        return all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
    }

    public string Report(string scenario)
    {
        // Sorted once here for all the figures, where each call of Percentile would sort again.
        var all = _batches.SelectMany(b => b).Order().ToArray();
        if (all.Length == 0) return $"{scenario}: no requests";
        double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        // Cores busy is CPU time over wall time: 12 CPU-seconds in a 3-second run print as 4.0.
        return string.Create(CultureInfo.InvariantCulture,
            $"{scenario}: {_requests} requests, {_requests / _busySeconds:F0} req/s, p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {all[^1]:F2} ms, failures {Failures}, cores busy {_cpuSeconds / _busySeconds:F1} (server and load generator together), {_requests / _cpuSeconds:F0} req per CPU-second");
    }
}
