using Gemfall.Server.Api;
using Gemfall.Server.Core;
using Gemfall.Server.Social;
using Gemfall.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Prometheus;

namespace Gemfall.Server;

/// <summary>A running game server (and, with no real social network configured, the stand-in one), embeddable in any process.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication _api;
    private readonly WebApplication? _social;
    private readonly IGameStore _store;
    private readonly IMetricServer? _metrics;
    private readonly ILoggerFactory _logs;
    private int _disposed;

    private ServerHost(ServerOptions options, WebApplication api, WebApplication? social, IGameStore store, IMetricServer? metrics, ILoggerFactory logs, Uri baseAddress, Uri graphBaseAddress)
    {
        _logs = logs;
        _metrics = metrics;
        Options = options;
        _api = api;
        _social = social;
        _store = store;
        BaseAddress = baseAddress;
        Port = baseAddress.Port;
        GraphBaseAddress = graphBaseAddress;
        SocialBaseAddress = social is null ? null : graphBaseAddress;
    }

    public ServerOptions Options { get; }

    /// <summary>The bound HTTP port of the game API (the real one when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>For example http://127.0.0.1:7350/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Where Facebook tokens are checked: the configured Graph API or the stand-in.</summary>
    public Uri GraphBaseAddress { get; }

    /// <summary>The stand-in social network's address, or null when a real one is configured.</summary>
    public Uri? SocialBaseAddress { get; }

    public int? SocialPort => SocialBaseAddress?.Port;

    internal IServiceProvider Services => _api.Services;

    public static async Task<ServerHost> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var secret = SigningSecret.LoadOrCreate(options.DataFolder);
        // The store's own log (a lost relay connection, say), in the same format as the API's.
        var logs = LoggerFactory.Create(logging => ServerLogging.Configure(logging, options.LogLevel, options.JsonLog));
        IGameStore store = new MeasuredGameStore(options.UsesPostgres
            ? new PostgresGameStore(options.DatabaseConnectionString!, logs.CreateLogger("Gemfall.Server.Storage"))
            : new SqliteGameStore(options.SqliteConnectionString));
        WebApplication? social = null;
        WebApplication? api = null;
        IMetricServer? metrics = null;
        try
        {
            await store.MigrateAsync(ct);
            var graph = options.GraphBaseAddress;
            if (graph is null)
            {
                social = StandInSocialNetwork.Build(options, secret);
                await social.StartAsync(ct);
                graph = BoundAddress(social);
            }
            else if (!graph.AbsoluteUri.EndsWith('/'))
            {
                graph = new Uri(graph.AbsoluteUri + "/");
            }
            api = GameApi.Build(options, store, secret, graph);
            // In the background: until it is loaded, ranks are counted in the database.
            api.Services.GetRequiredService<LeaderboardService>().PreloadRanks();
            // Scores are taken only once every checking worker holds its copy of the rules, so that the first
            // writes do not wait on a worker still loading them (and time out on a loaded machine).
            if (api.Services.GetService<Gemfall.Server.Core.Replays.ReplayVerifier>() is { } verifier) await verifier.Ready.WaitAsync(ct);
            await api.StartAsync(ct);
            metrics = MetricsServer.Start(options, api.Services.GetRequiredService<LiveNotificationHub>(), store);
            var host = new ServerHost(options, api, social, store, metrics, logs, BoundAddress(api), graph);
            logs.CreateLogger("Gemfall.Server").LogInformation("Game API on {Address}, storage {Storage}, metrics {Metrics}",
                host.BaseAddress, options.UsesPostgres ? "PostgreSQL" : "SQLite", options.MetricsPort is { } port ? $"on {options.MetricsBindAddress}:{port}" : "off");
            return host;
        }
        catch
        {
            if (metrics is not null) await metrics.StopAsync();
            if (api is not null) await api.DisposeAsync();
            if (social is not null) await social.DisposeAsync();
            await store.DisposeAsync();
            logs.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        using var timeout = new CancellationTokenSource(Options.StopDeadline);
        if (_metrics is not null) await _metrics.StopAsync();
        await _api.StopAsync(timeout.Token);
        await _api.DisposeAsync();
        if (_social is not null)
        {
            await _social.StopAsync(timeout.Token);
            await _social.DisposeAsync();
        }
        await _store.DisposeAsync();
        _logs.Dispose();
    }

    private static Uri BoundAddress(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address.EndsWith('/') ? address : address + "/");
    }
}
