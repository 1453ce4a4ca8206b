using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.tovikar;
using Gemfall.Server.Social;

namespace Gemfall.Bench.Online;

/// <summary>
/// A ranking page of 100 rows whose avatars are all 2048 x 2048 pictures: the managed heap the page's
/// pictures hold once decoded, kept at full size (the baseline, what the loader did before) and at
/// most <see cref="WebImageLoader.MaxShownSide"/> a side. Each iteration prints the heap held by the page.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class AvatarPageMemoryBenchmark
{
    const int Rows = 100, Side = 2048;
    byte[] _png = [];
    readonly List<byte[]> _page = new(Rows);

    [GlobalSetup]
    public void Setup()
    {
        var rgb = new byte[Side * Side * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)((i / 3 % Side) ^ (i / 3 / Side)); // a pattern that still compresses under 1 MB
        _png = PngEncoder.Encode(Side, Side, rgb);
        if (_png.Length > WebImageLoader.MaxBytes) throw new InvalidOperationException($"the picture is {_png.Length} bytes, more than the loader takes");
    }

    [Benchmark(Baseline = true)]
    public long FullSize() => Page(data => ImageDecoder.Decode(data));

    [Benchmark]
    public long ShownSize() => Page(data => ImageDecoder.Decode(data, WebImageLoader.MaxShownSide));

    long Page(Func<byte[], (int width, int height, byte[] rgba)?> decode)
    {
        _page.Clear();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int row = 0; row < Rows; row++) _page.Add(decode(_png)!.Value.rgba);
        long held = GC.GetTotalMemory(forceFullCollection: true) - before;
        Console.WriteLine($"// {Rows} rows hold {held / 1e6:0.00} MB ({_page[0].Length} bytes a picture)");
        return held;
    }

    [IterationCleanup]
    public void Cleanup() => _page.Clear();
}
