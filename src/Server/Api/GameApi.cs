using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Gemfall.Server.Core;
using Gemfall.Server.Core.Replays;
using Gemfall.Server.Core.Rounds;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>Builds the game API's web application: services, limits, error handling and routes.</summary>
public static class GameApi
{
    public static WebApplication Build(ServerOptions options, IGameStore store, byte[] secret, Uri graphBaseAddress)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        ServerLogging.Configure(builder.Logging, options.LogLevel, options.JsonLog);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Our own limit is enforced while reading; Kestrel's cap only bounds what is drained before refusing.
            kestrel.Limits.MaxRequestBodySize = Math.Max(Math.Max(options.MaxBodyBytes, options.MaxScoreBodyBytes), 64 * 1024);
            kestrel.Listen(IPAddress.Parse(options.BindAddress), options.Port);
        });
        if (ConnectionBudget.ProcessFileLimit() is { } fileLimit)
        {
            // Registered last, so Kestrel binds through it rather than through the plain socket transport.
            builder.Services.AddSingleton<IConnectionListenerFactory>(sp => new BudgetedListenerFactory(
                ActivatorUtilities.CreateInstance<SocketTransportFactory>(sp),
                new ConnectionBudget(ConnectionBudget.For(fileLimit), sp.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionBudget>())));
        }

        var tokens = new TokenService(secret, options.Clock, options.SessionLifetime, options.RefreshLifetime);
        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(store);
        services.AddSingleton(tokens);
        var ended = new EndedSessions(options.Clock);
        services.AddSingleton(ended);
        services.AddSingleton(new Authorization(options.ServerKey, tokens, ended));
        services.AddSingleton(options.Clock);
        services.AddSingleton<LiveNotificationHub>();
        services.AddHttpClient();
        services.AddSingleton(sp =>
        {
            var http = sp.GetRequiredService<IHttpClientFactory>().CreateClient("graph");
            http.Timeout = TimeSpan.FromSeconds(10);
            return new FacebookGraph(http, graphBaseAddress);
        });
        services.AddSingleton<AccountService>();
        services.AddSingleton<SessionService>();
        services.AddHostedService<SessionWatch>();
        services.AddSingleton<LeaderboardService>();
        services.AddSingleton<TopPageReplies>();
        services.AddSingleton<NotificationService>();
        services.AddSingleton<RpcService>();
        services.AddHostedService<RelayListener>();
        services.AddSingleton(sp => new StoreHealth(store, DatabaseDisk(options), sp.GetRequiredService<ILogger<StoreHealth>>()));
        if (options.VerifyScores)
            services.AddSingleton(_ => new ReplayVerifier(options.VerifyWorkers, options.VerifyQueueLength, options.VerifyBudget, options.VerifyMaxWait,
                loadOnFirstReplay: options.LoadRulesOnFirstScore, fullWarmUp: options.VerifyFullWarmUp));
        services.AddSingleton(sp => new IssuedRounds(store, options.Clock,
            new RoundPolicy(options.RoundsPerHour, options.RoundEarlyTolerance, options.RoundLateFraction, options.RoundLateMargin),
            new DailySeeds(secret)));
        services.AddSingleton<DailyBoard>();
        services.AddSingleton(sp => new ScoreReplays(sp.GetRequiredService<LeaderboardService>(),
            options.RequireIssuedRounds ? sp.GetRequiredService<IssuedRounds>() : null, store, options.Clock, sp.GetService<ReplayVerifier>()));
        services.AddSingleton<ScoreWriteLimits>();
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(AuthEndpoints.RateLimitPolicy, context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, options.AuthRateBurst),
                    TokensPerPeriod = options.AuthRatePerSecond,
                    ReplenishmentPeriod = options.AuthRateRefill,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = (rejected, _) => new ValueTask(ErrorResponses.WriteAsync(
                rejected.HttpContext, ErrorCode.ResourceExhausted, "Too many authentication attempts; try again shortly."));
        });

        var app = builder.Build();
        ForwardedClients.Use(app, options.TrustedProxies);
        // Routing first, so that the metrics know the route; the metrics outside the error handling, so that they
        // see the status a refusal is answered with.
        DirectRoutes.Use(app, AuthEndpoints.DevicePath, AuthEndpoints.FacebookPath, AuthEndpoints.RefreshPath);
        app.UseRouting();
        MetricsServer.UseRequestMetrics(app);
        app.UseMiddleware<ApiErrorMiddleware>();
        // Only the socket's path is offered the upgrade: the middleware adds a handshake object of its own to every
        // request it sees, and no other route takes one.
        app.UseWhen(context => context.Request.Path.StartsWithSegments(RealtimeEndpoint.Path, StringComparison.OrdinalIgnoreCase),
            socket => socket.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) }));
        // With no limit set the limiter would only look each request over and pass it on.
        var rateLimited = options.AuthRatePerSecond > 0;
        if (rateLimited) app.UseRateLimiter();
        HealthEndpoints.Map(app);
        AuthEndpoints.Map(app, rateLimited);
        SessionEndpoints.Map(app);
        AccountEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        NotificationEndpoints.Map(app);
        RpcEndpoints.Map(app);
        RealtimeEndpoint.Map(app);

        // The rules are loaded by the workers as the server starts, not by the first score.
        app.Services.GetService<ReplayVerifier>();
        return app;
    }

    /// <summary>The folder of the SQLite file, whose disk the health check watches; null for PostgreSQL or an in-memory file.</summary>
    private static FreeSpace? DatabaseDisk(ServerOptions options) =>
        options.UsesPostgres ? null : FreeSpace.OfSqlite(options.SqliteConnectionString);
}
