using Gemfall.Server.Core;
using Gemfall.Server.Storage;
using Prometheus;

namespace Gemfall.Server.Api;

/// <summary>
/// The operator's view in the Prometheus text format: requests and their latency per endpoint, store latency, open
/// sockets, the SQLite write queue and the runtime's own figures (GC among them). Served on a port of its own, since it
/// answers without authentication.
/// </summary>
public static class MetricsServer
{
    /// <summary>Counts and times every request that routing has looked at; see <see cref="RequestMetrics"/>.</summary>
    public static void UseRequestMetrics(WebApplication app)
    {
        var metrics = new RequestMetrics(Registry(app.Services.GetRequiredService<IGameStore>()));
        app.Use((context, next) => metrics.InvokeAsync(context, next));
    }

    private static CollectorRegistry Registry(IGameStore store) => (store as MeasuredGameStore)?.Registry ?? Metrics.DefaultRegistry;

    /// <summary>Starts the metrics page when a port is set; null otherwise.</summary>
    public static IMetricServer? Start(ServerOptions options, LiveNotificationHub hub, IGameStore store)
    {
        if (options.MetricsPort is not { } port) return null;
        var registry = Registry(store);
        var factory = Metrics.WithCustomRegistry(registry);
        var openSockets = factory.CreateGauge("gemfall_open_sockets", "Realtime sockets open on this process.");
        var writeQueue = factory.CreateGauge("gemfall_write_queue_depth", "Writes waiting for the SQLite writer (0 on PostgreSQL).");
        var gcPause = factory.CreateGauge("gemfall_gc_pause_seconds_total", "Time the garbage collector has paused this process since it started.");
        if (registry != Metrics.DefaultRegistry) DotNetStats.Register(registry);
        var sqlite = (store as MeasuredGameStore)?.Inner as SqliteGameStore ?? store as SqliteGameStore;
        registry.AddBeforeCollectCallback(() =>
        {
            openSockets.Set(hub.OpenConnections);
            writeQueue.Set(sqlite?.QueuedWrites ?? 0);
            gcPause.Set(GC.GetTotalPauseDuration().TotalSeconds);
        });
        return new KestrelMetricServer(options.MetricsBindAddress, port, registry: registry).Start();
    }
}
