using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Gemfall.Server;
using Npgsql;

namespace Gemfall.Bench.Server;

/// <summary>A server for a benchmark: fresh SQLite file or fresh PostgreSQL schema, no rate limits, quiet logs.</summary>
public sealed class BenchServer : IAsyncDisposable
{
    public const string PostgresVariable = "GEMFALL_BENCH_POSTGRES";

    private readonly string _folder;
    private readonly string? _baseConnection;
    private readonly string? _schema;

    private BenchServer(ServerHost host, string folder, string? baseConnection, string? schema)
    {
        Host = host;
        _folder = folder;
        _baseConnection = baseConnection;
        _schema = schema;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = host.BaseAddress,
        };
    }

    public ServerHost Host { get; }

    /// <summary>The PostgreSQL connection string of this server's schema, or null on SQLite.</summary>
    public string? PostgresConnection => _schema is null ? null : new NpgsqlConnectionStringBuilder(_baseConnection) { SearchPath = _schema }.ToString();

    public string SqlitePath => Path.Combine(_folder, "gemfall.db");
    public HttpClient Http { get; }

    /// <summary>The backends this machine can run: SQLite always, PostgreSQL when the variable is set.</summary>
    public static IEnumerable<string> Backends()
    {
        yield return "sqlite";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable))) yield return "postgres";
    }

    /// <summary>Scores are written as sent unless <paramref name="verifyScores"/>: the load benchmarks send made-up scores.</summary>
    public static async Task<BenchServer> StartAsync(string backend, bool verifyScores = false, int? metricsPort = null, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gemfall-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? connection = null, baseConnection = null, schema = null;
        if (backend == "postgres")
        {
            baseConnection = Environment.GetEnvironmentVariable(PostgresVariable)!;
            schema = "bench_" + Guid.NewGuid().ToString("N");
            await using (var c = new NpgsqlConnection(baseConnection))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
        }
        var options = new ServerOptions
        {
            Port = 0,
            SocialPort = 0,
            DataFolder = folder,
            DatabaseConnectionString = connection,
            AuthRatePerSecond = 0,
            // Many players write from one loopback address, many times a second.
            ScoreWriteAccountBurst = 0,
            ScoreWriteAddressBurst = 0,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Error,
            VerifyScores = verifyScores,
            // The benchmarks write the same played rounds again and again: their replays are checked, their rounds not asked for.
            RequireIssuedRounds = false,
            MetricsPort = metricsPort,
        };
        var host = await ServerHost.StartAsync(configure?.Invoke(options) ?? options);
        return new BenchServer(host, folder, baseConnection, schema);
    }

    /// <summary>GEMFALL_VERIFY_WORKERS, as the server's command line reads it, sets the checking workers of a benchmark's server.</summary>
    public static ServerOptions VerifyWorkersFromEnvironment(ServerOptions options) =>
        int.TryParse(Environment.GetEnvironmentVariable("GEMFALL_VERIFY_WORKERS"), out var n) && n > 0 ? options with { VerifyWorkers = n } : options;

    public Task<(string UserId, string Token)> AuthenticateAsync(string deviceId) => AuthenticateAsync(Http, deviceId);

    /// <summary>A device login through <paramref name="http"/>, creating the account the first time.</summary>
    public static async Task<(string UserId, string Token)> AuthenticateAsync(HttpClient http, string deviceId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device?create=true")
        {
            Content = new StringContent($"{{\"id\":\"{deviceId}\"}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerOptions.DefaultServerKey + ":")));
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var token = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        var payload = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        payload += new string('=', (4 - payload.Length % 4) % 4);
        var uid = JsonDocument.Parse(Convert.FromBase64String(payload)).RootElement.GetProperty("uid").GetString()!;
        return (uid, token);
    }

    public async Task WriteScoreAsync(string token, long score)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/leaderboard/lb_weekly")
        {
            Content = new StringContent($"{{\"score\":\"{score}\",\"subscore\":\"0\"}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"write answered {(int)response.StatusCode}");
    }

    /// <summary>A score with its round's replay, as the game sends it.</summary>
    public async Task WriteScoreAsync(string token, long score, string metadata)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/leaderboard/lb_weekly")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { score = score.ToString(System.Globalization.CultureInfo.InvariantCulture), subscore = "0", metadata }), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"write answered {(int)response.StatusCode}");
    }

    public async Task<JsonDocument> ListTopAsync(string token, int limit = 100)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/v2/leaderboard/lb_weekly?limit={limit}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"list answered {(int)response.StatusCode}");
        return JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
    }

    /// <summary>One call whose answer is read and dropped, as a load generator reads it; returns the body's size.</summary>
    public Task<int> CallAsync(HttpMethod method, string path, string? body, string? token) => CallAsync(Http, method, path, body, token);

    private static readonly AuthenticationHeaderValue ServerKeyHeader =
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerOptions.DefaultServerKey + ":")));

    /// <summary>
    /// The same call through <paramref name="http"/>: the server and its ceiling are sent identical requests by identical
    /// code, so that what the client spends falls on both alike.
    /// </summary>
    public static async Task<int> CallAsync(HttpClient http, HttpMethod method, string path, string? body, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Authorization = token is null ? ServerKeyHeader : new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"{path} answered {(int)response.StatusCode}");
        // Read and dropped into a buffer kept per thread: copying to a null stream took a new buffer for every
        // answer, so that the client's own collections weighed on both sides of a comparison.
        await using var stream = await response.Content.ReadAsStreamAsync();
        while (await stream.ReadAsync(DrainBuffer) > 0)
        {
        }
        return (int)(response.Content.Headers.ContentLength ?? -1);
    }

    [ThreadStatic] private static byte[]? _drain;

    // What lands in it is never read, so a read finishing on another thread may share it harmlessly.
    private static byte[] DrainBuffer => _drain ??= new byte[64 * 1024];

    public async Task AnalyzeAsync()
    {
        var connection = new NpgsqlConnectionStringBuilder(_baseConnection) { SearchPath = _schema }.ToString();
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("ANALYZE leaderboard_records", c);
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(_baseConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
