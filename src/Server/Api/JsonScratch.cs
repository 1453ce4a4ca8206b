using System.Buffers;
using System.Text.Json;

namespace Gemfall.Server.Api;

/// <summary>
/// A reply is written into a buffer kept by the thread, then copied into the response's own pooled memory before any
/// await: a reply costs no buffer of its own, and no buffer grows from small to large for every page.
/// </summary>
internal sealed class JsonScratch : IBufferWriter<byte>
{
    // A buffer that grew past this for a rare huge reply is not kept.
    private const int KeepAtMost = 256 * 1024;

    [ThreadStatic]
    private static JsonScratch? t_cached;

    private byte[] _buffer = new byte[4096];
    private int _written;
    private readonly Utf8JsonWriter _writer;

    private JsonScratch()
    {
        _writer = new Utf8JsonWriter(this, new JsonWriterOptions { SkipValidation = true });
    }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _written);

    /// <summary>The thread's scratch, emptied; give it back with <see cref="Return"/> before the next await.</summary>
    public static JsonScratch Rent()
    {
        var scratch = t_cached ?? new JsonScratch();
        t_cached = null;
        scratch._written = 0;
        scratch._writer.Reset(scratch);
        return scratch;
    }

    public Utf8JsonWriter Writer => _writer;

    public void Return()
    {
        if (_buffer.Length > KeepAtMost) return;
        t_cached = this;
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
