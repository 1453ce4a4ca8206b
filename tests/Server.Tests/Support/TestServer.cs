
namespace Gemfall.Server.Tests.Support;

/// <summary>A server on a free loopback port with its own database and clock, and clients for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TestDatabase _database;

    private TestServer(TestDatabase database, ServerHost host, ManualClock clock)
    {
        _database = database;
        Host = host;
        Clock = clock;
    }

    public ServerHost Host { get; }
    public ManualClock Clock { get; }
    public string DataFolder => _database.Folder;

    public static async Task<TestServer> StartAsync(Backend backend, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var database = await TestDatabase.CreateAsync(backend);
        var clock = new ManualClock();
        var options = new ServerOptions
        {
            Port = 0,
            SocialPort = 0,
            DataFolder = database.Folder,
            DatabaseConnectionString = database.ConnectionString,
            Clock = clock,
            AuthRatePerSecond = 0,
            // Many players write from one loopback address, many times a second; the limit tests set their own.
            ScoreWriteAccountBurst = 0,
            ScoreWriteAddressBurst = 0,
            // Most tests write made-up scores; the replay tests turn checking on.
            VerifyScores = false,
            // The replay tests start many servers; none measures how fast its first replay plays.
            VerifyFullWarmUp = false,
        };
        try
        {
            var host = await ServerHost.StartAsync(configure?.Invoke(options) ?? options);
            return new TestServer(database, host, clock);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Without a key the client uses the one the server was configured with; passing another lets a
    /// test try a different key. The timeout is in seconds.
    /// </summary>
    public Client NewClient(string? serverKey = null) =>
        new("http", "127.0.0.1", Host.Port, serverKey ?? Host.Options.ServerKey) { Timeout = 10 };

    /// <summary>
    /// The caller owns the returned client and disposes it.
    /// </summary>
    public HttpClient NewHttp() => new() { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>A new player on a new device.</summary>
    public async Task<ISession> NewPlayerAsync(Client? client = null, string? username = null) =>
        await (client ?? NewClient()).AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), username);

    public async ValueTask DisposeAsync()
    {
        // The host stops first because it uses the database; dropping the schema or deleting the
        // folder under a running server could fail.
        await Host.DisposeAsync();
        await _database.DisposeAsync();
    }
}
