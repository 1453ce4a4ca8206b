using Gemfall.Server.Api;
using Gemfall.Server.Core;
using Gemfall.Server.Social;
using Gemfall.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gemfall.Server;

/// <summary>A running game server (and, with no real social network configured, the stand-in one), embeddable in any process.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication _api;
    private readonly WebApplication? _social;
    private readonly IGameStore _store;
    private int _disposed;

    private ServerHost(ServerOptions options, WebApplication api, WebApplication? social, IGameStore store, Uri baseAddress, Uri graphBaseAddress)
    {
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
        IGameStore store = options.UsesPostgres
            ? new PostgresGameStore(options.DatabaseConnectionString!, NullLogger.Instance)
            : new SqliteGameStore(options.DatabaseConnectionString ?? $"Data Source={Path.Combine(options.DataFolder, "gemfall.db")}");
        WebApplication? social = null;
        WebApplication? api = null;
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
            await api.StartAsync(ct);
            return new ServerHost(options, api, social, store, BoundAddress(api), graph);
        }
        catch
        {
            if (api is not null) await api.DisposeAsync();
            if (social is not null) await social.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _api.StopAsync(timeout.Token);
        await _api.DisposeAsync();
        if (_social is not null)
        {
            await _social.StopAsync(timeout.Token);
            await _social.DisposeAsync();
        }
        await _store.DisposeAsync();
    }

    private static Uri BoundAddress(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address.EndsWith('/') ? address : address + "/");
    }
}
