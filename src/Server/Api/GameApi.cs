using System.Net;
using System.Threading.RateLimiting;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>Builds the game API's web application: services, limits, error handling and routes.</summary>
public static class GameApi
{
    public static WebApplication Build(ServerOptions options, IGameStore store, byte[] secret, Uri graphBaseAddress)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        ServerLogging.Configure(builder.Logging, options.LogLevel);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Our own limit is enforced while reading; Kestrel's cap only bounds what is drained before refusing.
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxBodyBytes, 64 * 1024);
            kestrel.Listen(IPAddress.Parse(options.BindAddress), options.Port);
        });

        var tokens = new TokenService(secret, options.Clock, options.SessionLifetime, options.RefreshLifetime);
        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(store);
        services.AddSingleton(tokens);
        services.AddSingleton(new Authorization(options.ServerKey, tokens));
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
        services.AddSingleton<LeaderboardService>();
        services.AddSingleton<NotificationService>();
        services.AddSingleton<RpcService>();
        services.AddHostedService<RelayListener>();
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(AuthEndpoints.RateLimitPolicy, context =>
                options.AuthRatePerSecond <= 0
                    ? RateLimitPartition.GetNoLimiter("off")
                    : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = Math.Max(1, options.AuthRateBurst),
                        TokensPerPeriod = options.AuthRatePerSecond,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
            limiter.OnRejected = (rejected, _) => new ValueTask(ErrorResponses.WriteAsync(
                rejected.HttpContext, ErrorCode.ResourceExhausted, "Too many authentication attempts; try again shortly."));
        });

        var app = builder.Build();
        app.UseMiddleware<ApiErrorMiddleware>();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.UseRouting();
        app.UseRateLimiter();
        HealthEndpoints.Map(app);
        AuthEndpoints.Map(app);
        AccountEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        NotificationEndpoints.Map(app);
        RpcEndpoints.Map(app);
        RealtimeEndpoint.Map(app);
        return app;
    }
}
