/*
 * Measures how long honest score writes take on a server that may be flooded at the same time.
 * Setup prepares eight rounds, starts the server and signs in both groups of accounts, whose
 * tokens the two loads then use. HonestBesideFlood starts the flood without awaiting it, runs one
 * paced loop per honest account through WriteAsync until a common end time, and only then collects
 * the flood's result. The loops share a bag of latencies and a count per status code, from which
 * the report line is built.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Gemfall.Bench.Replay;
using Gemfall.Server;

namespace Gemfall.Bench.Server;

/// <summary>
/// Honest players beside a flood, on the server as it ships (checking on, its admission and limits at
/// their defaults): 64 honest accounts, each from an address of its own (X-Forwarded-For from a trusted
/// proxy), write a real round every 2 s, with and without 400 connections from 8 other accounts (an
/// address each) writing the same rounds back to back from a process of their own (GEMFALL_FLOOD_CORES
/// pins it). Honest latency min / median / p99 / max and what became of the flood's writes.
/// GEMFALL_SOAK_SECONDS sets the length (20 s).
/// </summary>
[ServerRuntimeJob(warmupCount: 0, iterationCount: 1)]
public class ScoreFloodBenchmark
{
    const int Honest = 64, FloodAccounts = 8, FloodConnections = 400;
    /// <summary>
    /// Sets the honest load: 64 accounts at one write every 2 s make 32 writes a second, or about
    /// 640 over the default 20 s.
    /// </summary>
    static readonly TimeSpan HonestEvery = TimeSpan.FromSeconds(2);

    BenchServer _server = null!;
    (string UserId, string Token)[] _honest = [], _flooders = [];
    (long score, string metadata)[] _writes = [];

    /// <summary>
    /// The run without the flood is the baseline for the run with it.
    /// </summary>
    [Params(false, true)]
    public bool Flood { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        _writes = BotRounds.Play(8).Select(r => ((long)r.Score, BotRounds.Metadata(r))).ToArray();
        // Both bursts are taken from a newly built ServerOptions, replacing whatever values the
        // bench server passes in. Loopback is trusted as a proxy so that the X-Forwarded-For
        // addresses count; otherwise the accounts would all appear to come from one address.
        _server = await BenchServer.StartAsync("sqlite", verifyScores: true, configure: o => o with
        {
            ScoreWriteAccountBurst = new ServerOptions().ScoreWriteAccountBurst,
            ScoreWriteAddressBurst = new ServerOptions().ScoreWriteAddressBurst,
            TrustedProxies = [IPAddress.Loopback],
        });
        _honest = await Task.WhenAll(Enumerable.Range(0, Honest).Select(i => _server.AuthenticateAsync($"honest-device-{i:D6}")));
        _flooders = await Task.WhenAll(Enumerable.Range(0, FloodAccounts).Select(i => _server.AuthenticateAsync($"flood-device-{i:D6}")));
    }

    [GlobalCleanup]
    public ValueTask Cleanup() => _server.DisposeAsync();

    /// <summary>
    /// Returns the status code even for a refusal, since SendAsync throws only when no response
    /// arrives.
    /// </summary>
    async Task<HttpStatusCode> WriteAsync(HttpClient http, string token, string address, int round)
    {
        // Cycles through the prepared rounds: account 10 on its third write passes 12 and gets
        // entry 4 of 8.
        var (score, metadata) = _writes[round % _writes.Length];
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/leaderboard/lb_weekly")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { score = score.ToString(CultureInfo.InvariantCulture), subscore = "0", metadata }), Encoding.UTF8, "application/json"),
        };
        // Token and address are set on the request, not on the client, because all honest accounts
        // share one HttpClient.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    [Benchmark(Description = "64 honest players writing scores beside a flood")]
    public async Task HonestBesideFlood()
    {
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_SOAK_SECONDS"), out var s) ? s : 20;
        var end = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        // Concurrent collections, because all the honest loops add to them in parallel.
        var latencies = new ConcurrentBag<double>();
        var honestCodes = new ConcurrentDictionary<HttpStatusCode, int>();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;

        // Runs alongside the honest loops for the same length. The bodies are serialized once up
        // front, with the same fields as those WriteAsync sends.
        var flood = !Flood ? Task.FromResult("none") : FloodClients.RunAsync(_server.Host.BaseAddress, TimeSpan.FromSeconds(seconds), FloodConnections,
            _flooders.Select(f => f.Token).ToArray(),
            _writes.Select(w => JsonSerializer.Serialize(new { score = w.score.ToString(CultureInfo.InvariantCulture), subscore = "0", w.metadata })).ToArray());
        // Account c starts c/64 of the interval late: account 32 after 1 s, account 63 after about
        // 1.97 s.
        var honest = Enumerable.Range(0, Honest).Select(c => Task.Run(async () =>
        {
            // Spread over the interval, as players' rounds end at different moments.
            await Task.Delay(HonestEvery * c / Honest);
            // The end is checked only before a write, so one already begun is finished and
            // counted.
            for (int i = 0; Stopwatch.GetTimestamp() < end; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                HttpStatusCode code;
                try { code = await WriteAsync(_server.Http, _honest[c].Token, $"10.1.{c / 250}.{c % 250 + 1}", c + i); }
                catch (HttpRequestException) { code = 0; }
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                honestCodes.AddOrUpdate(code, 1, (_, n) => n + 1);
                // Waits out what is left of the interval since the write began, so a slow answer
                // does not stretch the pace. A write longer than 2 s is followed by the next at
                // once.
                var wait = HonestEvery - Stopwatch.GetElapsedTime(t0);
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        })).ToArray();
        await Task.WhenAll(honest);
        var floodCodes = await flood;

        // Covers the server and the honest clients, which share this process; the flood's cost
        // falls on its own process.
        var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        var sorted = latencies.Order().ToArray();
        // Nearest-rank percentile: for 640 writes, 0.99 gives the 634th smallest. The clamp turns
        // the -1 that a quantile of 0 produces into the first entry.
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        static string Codes(ConcurrentDictionary<HttpStatusCode, int> codes) =>
            string.Join(", ", codes.OrderBy(k => k.Key).Select(k => $"{(int)k.Key}: {k.Value}"));
        ServerReport.Write(string.Create(CultureInfo.InvariantCulture,
            $"score flood {(Flood ? "on" : "off")}, {Environment.ProcessorCount} cores, {_server.Host.Options.VerifyWorkers} workers: honest min {P(0):F1} ms, median {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {P(1):F1} ms over {sorted.Length} writes ({Codes(honestCodes)}); flood (its own process) {floodCodes}; server process CPU {cpuSeconds / seconds:F1} cores"));
        // Checked after the report is written, so the figures are kept even when the run fails.
        // Code 0 counts as a refusal here, while the flood's own refusals do not fail the run.
        if (honestCodes.Keys.Any(k => k != HttpStatusCode.OK)) throw new InvalidOperationException("an honest write was refused: " + Codes(honestCodes));
    }
}
