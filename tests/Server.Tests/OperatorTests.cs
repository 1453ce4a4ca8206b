/*
 * Checks what an operator of the server relies on: metrics on a separate port, metric labels that
 * do not grow with what clients invent, a login limit that honours forwarded addresses only from
 * configured proxies, and a JSON log. The first three tests start a TestServer with changed
 * options and talk to it over HTTP; the metrics tests first cause known traffic and then compare
 * the scraped text with it. The log test runs a separate server process, because it reads that
 * process's output.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Gemfall.Server.Tests;

public class OperatorTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused port; disposing the listener on return
    /// releases it, so the server can bind it as its MetricsPort.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public async Task Metrics_are_served_on_their_own_port_and_count_requests_store_calls_and_sockets()
    {
        var metricsPort = FreePort();
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o with { MetricsPort = metricsPort });
        var client = server.NewClient();
        var session = await server.NewPlayerAsync(client);
        // This single write is what the write_best_score count of 1 and the leaderboard POST
        // series below come from.
        await client.WriteLeaderboardRecordAsync(session, "lb_weekly", 10);
        var socket = Nakama.Socket.From(client);
        await socket.ConnectAsync(session, false, 30);

        using var api = server.NewHttp();
        // Refused: counted under the status it was answered with.
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.GetAsync("/v2/account")).StatusCode);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // Scraped after the refused call and before the socket closes, since the text must show
        // both the 4xx count and one open socket.
        var text = await http.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics");
        var onApi = await api.GetAsync("/metrics");
        await socket.CloseAsync();

        Assert.Contains("http_request_duration_seconds_bucket{code=\"2xx\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/v2/leaderboard/{leaderboardId}\"", text);
        // The single login was made by NewPlayerAsync, hence a count of exactly 1.
        Assert.Contains("http_request_duration_seconds_count{code=\"2xx\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/v2/account/authenticate/device\"} 1", text);
        Assert.Contains("http_request_duration_seconds_count{code=\"4xx\",method=\"GET\",controller=\"\",action=\"\",endpoint=\"/v2/account\"} 1", text);
        Assert.DoesNotContain("code=\"2xx\",method=\"GET\",controller=\"\",action=\"\",endpoint=\"/v2/account\"", text);
        // The gauge keeps its series after the refused request ended, but its value must have
        // dropped back to 0.
        Assert.Contains("http_requests_in_progress{method=\"GET\",controller=\"\",action=\"\",endpoint=\"/v2/account\"} 0", text);
        // The open socket is a request still in progress.
        Assert.Contains("http_requests_in_progress{method=\"GET\",controller=\"\",action=\"\",endpoint=\"/ws\"} 1", text);
        Assert.Contains("gemfall_store_duration_seconds_count{operation=\"write_best_score\"} 1", text);
        Assert.Contains("gemfall_open_sockets 1", text);
        Assert.Contains("gemfall_write_queue_depth 0", text);
        Assert.Contains("dotnet_collection_count_total", text);
        Assert.Contains("gemfall_gc_pause_seconds_total", text);
        Assert.Equal(HttpStatusCode.NotFound, onApi.StatusCode);
    }

    [Fact]
    public async Task Invented_methods_and_paths_count_under_fixed_labels_so_the_scrape_stays_the_same_size()
    {
        var metricsPort = FreePort();
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o with { MetricsPort = metricsPort });
        using var api = server.NewHttp();
        using var scraper = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // Each step sends two requests: a made-up method on a real path, and a GET on a made-up
        // path. The six-digit number makes each name new, as in M000011 for i = 11.
        async Task SendInventedAsync(int from, int count)
        {
            for (var i = from; i < from + count; i++)
            {
                using var method = await api.SendAsync(new HttpRequestMessage(new HttpMethod($"M{i:D6}"), "/v2/account"));
                using var path = await api.GetAsync($"/v2/invented/{i:D6}?x={i}");
            }
        }
        // The series as written, without their values.
        static string[] Series(string text) => [.. text.Split('\n').Where(l => l.StartsWith("http_request", StringComparison.Ordinal)).Select(l => l[..l.LastIndexOf(' ')]).Order(StringComparer.Ordinal)];

        // The first ten steps bring the fixed series into being; the next 2,000 start at 10, so
        // they use names the first scrape has not seen.
        await SendInventedAsync(0, 10);
        var before = await scraper.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics");
        await SendInventedAsync(10, 2_000);
        var after = await scraper.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics");

        // 10 + 2,000 steps give 2,010 under each label set: invented methods share "OTHER", while
        // invented paths keep GET and get an empty endpoint.
        Assert.Contains("http_request_duration_seconds_count{code=\"4xx\",method=\"OTHER\",controller=\"\",action=\"\",endpoint=\"\"} 2010", after);
        Assert.Contains("http_request_duration_seconds_count{code=\"4xx\",method=\"GET\",controller=\"\",action=\"\",endpoint=\"\"} 2010", after);
        Assert.DoesNotContain("M000011", after);
        Assert.Equal(Series(before), Series(after));
        // Only the counts' digits may grow.
        Assert.InRange(after.Length - before.Length, -512, 512);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_authentication_limit_counts_the_forwarded_client_only_behind_a_trusted_proxy(bool trusted)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o with
        {
            AuthRatePerSecond = 1,
            AuthRateBurst = 2,
            TrustedProxies = trusted ? [IPAddress.Loopback] : [IPAddress.Parse("10.9.9.9")],
        });
        using var http = server.NewHttp();
        // A new device id for each call leaves the forwarded address as the only thing that tells
        // one caller from another.
        async Task<HttpStatusCode> LoginFrom(string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device")
            {
                Content = new StringContent("{\"id\": \"device-forwarded-" + Guid.NewGuid().ToString("N") + "\"}", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = Raw.Basic(ServerOptions.DefaultServerKey);
            request.Headers.Add("X-Forwarded-For", forwardedFor);
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }

        // Spend the first client's budget. A bucket gains one token a second, so of two calls made right after,
        // at least one is refused when they draw on a spent bucket, even on a slow machine.
        var spent = new List<HttpStatusCode>();
        // With a burst of 2, quick calls give 200, 200, 429. The loop stops at the first refusal,
        // so the last entry is the 429; ten tries leave room for tokens regained on a slow
        // machine.
        for (var i = 0; i < 10 && !spent.Contains(HttpStatusCode.TooManyRequests); i++) spent.Add(await LoginFrom("203.0.113.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, spent[^1]);
        // What a client put before the proxy's own entry is not believed: these draw on the first client's bucket.
        var spoofed = new[] { await LoginFrom("198.51.100.7, 203.0.113.1"), await LoginFrom("198.51.100.8, 203.0.113.1") };
        // Behind the trusted proxy this address has a full bucket of 2, so both calls pass;
        // otherwise they meet the bucket already spent.
        var second = new[] { await LoginFrom("203.0.113.2"), await LoginFrom("203.0.113.2") };

        Assert.Contains(HttpStatusCode.TooManyRequests, spoofed);
        if (trusted) Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], second);
        else Assert.Contains(HttpStatusCode.TooManyRequests, second);
    }

    [Fact]
    public async Task The_json_log_writes_one_object_a_line()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using var server = await ServerProcess.StartAsync("--port", "0", "--social-port", "0", "--data", database.Folder, "--log-format", "json", "--log", "Information");
        // When the limit expires, Task.Delay throws, so a server that logs no JSON fails the test
        // instead of hanging it.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!server.Output.Any(l => l.StartsWith('{'))) await Task.Delay(20, limit.Token);

        // Parsing is the real check of one object a line: an object spread over several lines
        // would make Parse throw on its first one.
        var logged = server.Output.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        Assert.All(logged, l => Assert.True(l.TryGetProperty("Timestamp", out _) && l.TryGetProperty("LogLevel", out _) && l.TryGetProperty("Message", out _)));
    }
}
