/*
 * Feeds the same durations to an ordinary Prometheus histogram and to a BatchedHistogram from
 * eight threads, then compares their text exports. Batched observations are passed on by Hand,
 * which has to run before the export. A registry of its own keeps other metrics out of the
 * comparison.
 */
using System.Globalization;
using System.Text;
using Gemfall.Server.Storage;
using Prometheus;

namespace Gemfall.Server.Tests;

public class BatchedHistogramTests
{
    [Fact]
    public async Task Batches_handed_from_many_threads_read_as_the_same_observations_made_directly()
    {
        var registry = Metrics.NewCustomRegistry();
        var factory = Metrics.WithCustomRegistry(registry);
        // Four bounds of 1, 2, 4 and 8 ms, that is 10,000 to 80,000 ticks, so 80,001 ticks lands
        // beyond the last one.
        var buckets = Histogram.ExponentialBuckets(0.001, 2, 4);
        var direct = factory.CreateHistogram("direct", "d", new HistogramConfiguration { Buckets = buckets });
        var batched = new BatchedHistogram(factory.CreateHistogram("batched", "b", new HistogramConfiguration { Buckets = buckets }).WithLabels(), buckets);
        // On the bounds, beside them, none at all and beyond the last bucket.
        long[] ticks = [0, 1, 9_999, 10_000, 10_001, 20_000, 39_999, 80_000, 80_001, 50_000_000];

        // The second turn shows that batches add up and that what was already handed over is not
        // counted again.
        for (var turn = 0; turn < 2; turn++)
        {
            await Task.WhenAll(Enumerable.Range(0, 8).Select(thread => Task.Run(() =>
            {
                for (var i = 0; i < 1000; i++)
                {
                    // The offset makes threads observe different values at the same step. As 1000
                    // is a multiple of the ten values, each thread still makes every observation
                    // 100 times.
                    var elapsed = TimeSpan.FromTicks(ticks[(i + thread + turn) % ticks.Length]);
                    batched.Observe(elapsed);
                    lock (direct) direct.Observe(elapsed.TotalSeconds);
                }
            })));
            batched.Hand();

            var lines = await ExportAsync(registry);
            var expected = lines.Where(l => l.StartsWith("direct_", StringComparison.Ordinal)).ToArray();
            var actual = lines.Where(l => l.StartsWith("batched_", StringComparison.Ordinal)).Select(l => "direct_" + l["batched_".Length..]).ToArray();
            Assert.Equal(expected.Where(l => !l.StartsWith("direct_sum", StringComparison.Ordinal)), actual.Where(l => !l.StartsWith("direct_sum", StringComparison.Ordinal)));
            // Sums are compared to nine decimals because adding floating-point numbers in another
            // order can change the last digits.
            Assert.Equal(Sum(expected), Sum(actual), 9);
            // Guards against two equally empty exports: 8 threads times 1000 gives 8000, then
            // 16000.
            Assert.Contains(expected, l => l.StartsWith("direct_count", StringComparison.Ordinal) && l.EndsWith($" {8000 * (turn + 1)}", StringComparison.Ordinal));
        }
    }

    private static double Sum(string[] lines) =>
        double.Parse(lines.Single(l => l.StartsWith("direct_sum", StringComparison.Ordinal)).Split(' ')[1], CultureInfo.InvariantCulture);

    private static async Task<string[]> ExportAsync(CollectorRegistry registry)
    {
        using var stream = new MemoryStream();
        await registry.CollectAndExportAsTextAsync(stream);
        return Encoding.UTF8.GetString(stream.ToArray()).Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
    }
}
