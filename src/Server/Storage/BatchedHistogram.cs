using Prometheus;

namespace Gemfall.Server.Storage;

/// <summary>
/// One histogram series fed in batches: each observation is counted in a slot of the core it ran on, and the counts
/// are handed to the series (the library's pre-aggregated observe) when the metrics are read. Observed directly, every
/// request moved the series' shared counters from core to core. Each bucket is handed its own count and the mean of
/// its own times, which lies within the bucket, so the buckets, the count and the sum read as they would have.
/// </summary>
internal sealed class BatchedHistogram
{
    // Count and summed time (in TimeSpan ticks) per bucket, the last bucket being +Inf.
    private const int PerBucket = 2;
    private const int LineLongs = 8;

    private readonly Histogram.Child _series;
    private readonly double[] _upper;
    private readonly int _width;
    private readonly long[] _cells;
    private readonly long[] _handed;
    private readonly Lock _handing = new();

    public BatchedHistogram(Histogram.Child series, double[] upperBounds)
    {
        _series = series;
        _upper = upperBounds;
        // Each core's slots start on a cache line of their own.
        _width = ((upperBounds.Length + 1) * PerBucket + LineLongs - 1) / LineLongs * LineLongs;
        _cells = new long[(CoreSlots.Count + 1) * _width];
        _handed = new long[(upperBounds.Length + 1) * PerBucket];
    }

    public void Observe(TimeSpan elapsed)
    {
        var seconds = elapsed.TotalSeconds;
        var bucket = 0;
        while (bucket < _upper.Length && seconds > _upper[bucket]) bucket++;
        var at = CoreSlots.Current * _width + bucket * PerBucket;
        Interlocked.Increment(ref _cells[at]);
        Interlocked.Add(ref _cells[at + 1], elapsed.Ticks);
    }

    /// <summary>Hands what was observed since the last call to the series; called before the metrics are read.</summary>
    public void Hand()
    {
        lock (_handing)
        {
            for (var bucket = 0; bucket <= _upper.Length; bucket++)
            {
                long count = 0, ticks = 0;
                for (var at = _width + bucket * PerBucket; at < _cells.Length; at += _width)
                {
                    count += Volatile.Read(ref _cells[at]);
                    ticks += Volatile.Read(ref _cells[at + 1]);
                }
                var newCount = count - _handed[bucket * PerBucket];
                if (newCount <= 0) continue;
                var newTicks = ticks - _handed[bucket * PerBucket + 1];
                _handed[bucket * PerBucket] = count;
                _handed[bucket * PerBucket + 1] = ticks;
                // An observation caught between its two additions is within a bucket's bounds all the same.
                var lower = bucket == 0 ? 0 : Math.BitIncrement(_upper[bucket - 1]);
                var upper = bucket < _upper.Length ? _upper[bucket] : double.MaxValue;
                var mean = Math.Clamp(newTicks / (double)newCount / TimeSpan.TicksPerSecond, lower, upper);
                _series.Observe(mean, newCount);
            }
        }
    }
}
