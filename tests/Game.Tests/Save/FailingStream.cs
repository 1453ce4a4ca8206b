/*
 * Lets crash tests stop a save at a chosen byte: Write passes on what still fits, counts it and
 * throws for the rest. It can only be written to; reading and seeking are refused.
 */
namespace Gemfall.Game.Tests.Save;

/// <summary>A file stream that takes only so many bytes and then fails, as a full disk or a dying process would.</summary>
public sealed class FailingStream(Stream inner, long failAfter) : Stream
{
    long _written;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With failAfter 10 and 8 bytes written, a buffer of 5 has 2 bytes passed on and then
        // throws. A buffer that just fits does not throw.
        long room = Math.Max(0, failAfter - _written);
        int take = (int)Math.Min(room, buffer.Length);
        inner.Write(buffer[..take]);
        _written += take;
        // Flushed before the throw, so the partial bytes really reach the file.
        inner.Flush();
        if (take < buffer.Length) throw new IOException("simulated write failure after " + failAfter + " bytes");
    }

    public override void Flush() => inner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // Closes the file, so it can be deleted or replaced afterwards.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
