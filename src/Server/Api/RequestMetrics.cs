using System.Collections.Concurrent;
using System.Diagnostics;
using Gemfall.Server.Storage;
using Prometheus;

namespace Gemfall.Server.Api;

/// <summary>
/// Requests per route: their latency by status class and how many are in progress, in the series and labels operators
/// know (<c>http_request_duration_seconds</c>, <c>http_requests_in_progress</c>). It runs outside the error handling,
/// so a refused request counts under the status it was answered with, not the one it had when the refusal was thrown.
/// Each route's series are looked up once, not on every request. The labels are bounded: the endpoint is the route's
/// pattern (a path that matches no route counts under the empty one) and the method one of the standard few. The requests in progress and the latencies are
/// counted per core and handed to their series when the metrics are read.
/// </summary>
public sealed class RequestMetrics
{
    private static readonly string[] StatusClasses = ["0xx", "1xx", "2xx", "3xx", "4xx", "5xx"];
    private static readonly double[] Buckets = Histogram.ExponentialBuckets(0.001, 2, 16);

    private readonly Histogram _duration;
    private readonly Gauge _inProgress;
    private readonly ConcurrentDictionary<(Endpoint?, string), Series> _series = new(new SeriesKeyComparer());

    public RequestMetrics(CollectorRegistry registry)
    {
        var factory = Metrics.WithCustomRegistry(registry);
        _duration = factory.CreateHistogram("http_request_duration_seconds", "The duration of HTTP requests processed by an ASP.NET Core application.",
            new HistogramConfiguration
            {
                LabelNames = ["code", "method", "controller", "action", "endpoint"],
                Buckets = Buckets,
            });
        _inProgress = factory.CreateGauge("http_requests_in_progress",
            "The number of requests currently in progress in the ASP.NET Core pipeline. One series without controller/action label values counts all in-progress requests, with separate series existing for each controller-action pair.",
            new GaugeConfiguration { LabelNames = ["method", "controller", "action", "endpoint"] });
        registry.AddBeforeCollectCallback(() =>
        {
            foreach (var series in _series.Values) series.Hand();
        });
    }

    public Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var endpoint = context.GetEndpoint();
        var method = KnownMethod(context.Request.Method);
        if (!_series.TryGetValue((endpoint, method), out var series)) series = _series.GetOrAdd((endpoint, method), key => new Series(this, key.Item1, key.Item2));
        series.Running.Add(1);
        var started = Stopwatch.GetTimestamp();
        Task call;
        try
        {
            call = next(context);
        }
        catch
        {
            series.Done(context, started);
            throw;
        }
        if (!call.IsCompleted) return AwaitAsync(call, context, series, started);
        series.Done(context, started);
        return call;
    }

    /// <summary>The method as a label: one of the standard ones, or "OTHER" for anything a client invents, so that
    /// nobody can grow the series (and the scrape) without bound by sending made-up methods.</summary>
    public const string OtherMethod = "OTHER";

    private static readonly string[] StandardMethods =
        [HttpMethods.Get, HttpMethods.Post, HttpMethods.Put, HttpMethods.Delete, HttpMethods.Head, HttpMethods.Options, HttpMethods.Patch, HttpMethods.Trace, HttpMethods.Connect];

    public static string KnownMethod(string method)
    {
        foreach (var known in StandardMethods)
        {
            // Kestrel hands the standard methods as these very strings; any other text is compared in full.
            if (ReferenceEquals(known, method) || string.Equals(known, method, StringComparison.Ordinal)) return known;
        }
        return OtherMethod;
    }

    private static async Task AwaitAsync(Task call, HttpContext context, Series series, long started)
    {
        try
        {
            await call;
        }
        finally
        {
            series.Done(context, started);
        }
    }

    private sealed class Series
    {
        private readonly RequestMetrics _metrics;
        private readonly string _method;
        private readonly string _endpoint;
        private readonly BatchedHistogram?[] _byClass = new BatchedHistogram?[StatusClasses.Length];

        public Series(RequestMetrics metrics, Endpoint? endpoint, string method)
        {
            _metrics = metrics;
            _method = method;
            _endpoint = (endpoint as RouteEndpoint)?.RoutePattern.RawText ?? "";
            InProgress = metrics._inProgress.WithLabels(method, "", "", _endpoint);
        }

        public Gauge.Child InProgress { get; }

        public StripedCount Running { get; } = new();

        public void Done(HttpContext context, long started)
        {
            Running.Add(-1);
            var status = context.Response.StatusCode;
            var index = status / 100;
            var elapsed = Stopwatch.GetElapsedTime(started);
            if (index is >= 0 and < 6) (_byClass[index] ?? ForClass(index)).Observe(elapsed);
            else _metrics._duration.WithLabels($"{index}xx", _method, "", "", _endpoint).Observe(elapsed.TotalSeconds);
        }

        // Made once per status class: two requests making it at once share the first one's, so that no count is lost.
        private BatchedHistogram ForClass(int index)
        {
            var made = new BatchedHistogram(_metrics._duration.WithLabels(StatusClasses[index], _method, "", "", _endpoint), Buckets);
            return Interlocked.CompareExchange(ref _byClass[index], made, null) ?? made;
        }

        /// <summary>Hands the counts kept per core to their series, before the metrics are read.</summary>
        public void Hand()
        {
            InProgress.Set(Running.Read());
            foreach (var batched in _byClass) batched?.Hand();
        }
    }

    /// <summary>Endpoints by reference (the app's own objects), methods by their text.</summary>
    private sealed class SeriesKeyComparer : IEqualityComparer<(Endpoint?, string)>
    {
        public bool Equals((Endpoint?, string) x, (Endpoint?, string) y) => ReferenceEquals(x.Item1, y.Item1) && string.Equals(x.Item2, y.Item2, StringComparison.Ordinal);

        public int GetHashCode((Endpoint?, string) key) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Item1), StringComparer.Ordinal.GetHashCode(key.Item2));
    }
}
