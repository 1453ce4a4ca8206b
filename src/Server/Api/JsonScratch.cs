using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;

namespace Gemfall.Server.Api;

/// <summary>
/// A reply is written into a buffer taken from a small shared pool, then copied into the response's own pooled memory
/// before any await: a reply costs no buffer of its own, and no buffer grows from small to large for every page. The
/// pool holds a few buffers, not one per thread, so what it keeps does not follow the size of the thread pool.
/// </summary>
internal sealed class JsonScratch : IBufferWriter<byte>
{
    // Each thread keeps at most this much: most replies are small, and the large first page of a ranking is
    // written once per change and then sent from its own bytes. A buffer that grew past this is let go.
    private const int KeepAtMost = 16 * 1024;

    private const int Pooled = 16;
    private static readonly ConcurrentQueue<JsonScratch> Pool = new();

    // Counted apart from the queue, whose own count is costly to take while many threads use it.
    private static int _pooled;

    private byte[] _buffer = new byte[2048];
    private int _written;
    private readonly Utf8JsonWriter _writer;

    private JsonScratch()
    {
        _writer = new Utf8JsonWriter(this, new JsonWriterOptions { SkipValidation = true });
    }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _written);

    /// <summary>An empty scratch; give it back with <see cref="Return"/> once its bytes are copied.</summary>
    public static JsonScratch Rent()
    {
        if (Pool.TryDequeue(out var scratch)) Interlocked.Decrement(ref _pooled);
        else scratch = new JsonScratch();
        scratch._written = 0;
        scratch._writer.Reset(scratch);
        return scratch;
    }

    public Utf8JsonWriter Writer => _writer;

    public void Return()
    {
        if (_buffer.Length > KeepAtMost) return;
        if (Interlocked.Increment(ref _pooled) > Pooled)
        {
            Interlocked.Decrement(ref _pooled);
            return;
        }
        Pool.Enqueue(this);
    }

    public void Advance(int count) => _written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _buffer.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _buffer.AsSpan(_written);
    }

    private void Ensure(int sizeHint)
    {
        var needed = _written + Math.Max(sizeHint, 256);
        if (needed <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
    }
}
