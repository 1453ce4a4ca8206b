using System.Buffers.Binary;
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The token stream of a replay, written as the round runs: a frame token per frame holding only what
/// changed since the last one (time step bits, pointer, keys), and event and screen tokens between them.
/// Appending does not allocate once the buffer has grown to the round's size.
/// </summary>
public sealed class ReplayTokens
{
    internal const byte KindFrame = 0, KindEvent = 1, KindScreen = 2;
    internal const byte DtChanged = 1 << 2, Moved = 1 << 3, Held = 1 << 4, Tapped = 1 << 5, Wheel = 1 << 6, Key = 1 << 7;
    internal const byte EventInFrame = 1 << 6;
    internal const byte PointerWhole = 0, PointerRaw = 1;

    byte[] _buffer;
    int _length;
    uint _lastDtBits;
    Vector2 _lastPointer;

    public int frames { get; private set; }
    public int inputs { get; private set; }
    public int length => _length;
    internal ReadOnlySpan<byte> written => _buffer.AsSpan(0, _length);

    public ReplayTokens(int capacity = 32 * 1024) => _buffer = new byte[capacity];

    /// <summary>Empties the stream, keeping its buffer.</summary>
    public void Clear()
    {
        _length = 0;
        _lastDtBits = 0;
        _lastPointer = Vector2.Zero;
        frames = 0;
        inputs = 0;
    }

    public void Frame(float step, in InputFrame input)
    {
        Reserve(32);
        int tagAt = _length++;
        byte tag = KindFrame;
        uint bits = BitConverter.SingleToUInt32Bits(step);
        if (bits != _lastDtBits)
        {
            tag |= DtChanged;
            // Steps of one window differ in their low bits only: the change is a short number.
            WriteVarint(bits ^ _lastDtBits);
            _lastDtBits = bits;
        }
        if (input.pointer != _lastPointer)
        {
            tag |= Moved;
            WritePointer(input.pointer);
        }
        if (input.pointerHeld) tag |= Held;
        if (input.tappedWithinFrame) tag |= Tapped;
        if (input.wheel != 0)
        {
            tag |= Wheel;
            WriteFloat(input.wheel);
        }
        if (input.keyPressed != KeyCode.None)
        {
            tag |= Key;
            WriteVarint((uint)input.keyPressed);
        }
        if ((tag & (Moved | Wheel | Key | Tapped)) != 0) inputs++;
        _buffer[tagAt] = tag;
        frames++;
    }

    public void Event(ReplayEventKind kind, bool inFrame)
    {
        Reserve(1);
        _buffer[_length++] = (byte)(KindEvent | ((byte)kind << 2) | (inFrame ? EventInFrame : 0));
    }

    public void Screen(int width, int height)
    {
        Reserve(11);
        _buffer[_length++] = KindScreen;
        WriteVarint((uint)width);
        WriteVarint((uint)height);
    }

    void WritePointer(Vector2 p)
    {
        if (IsWhole(p) && IsWhole(_lastPointer))
        {
            _buffer[_length++] = PointerWhole;
            WriteVarint(ZigZag((int)p.X - (int)_lastPointer.X));
            WriteVarint(ZigZag((int)p.Y - (int)_lastPointer.Y));
        }
        else
        {
            _buffer[_length++] = PointerRaw;
            WriteFloat(p.X);
            WriteFloat(p.Y);
        }
        _lastPointer = p;
    }

    /// <summary>A window reports whole pixels; those are written as small differences.</summary>
    internal static bool IsWhole(Vector2 p) =>
        p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y) && MathF.Abs(p.X) < 1 << 24 && MathF.Abs(p.Y) < 1 << 24;

    internal static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    internal static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    void WriteFloat(float f)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length, 4), f);
        _length += 4;
    }

    void WriteVarint(uint v)
    {
        while (v >= 0x80)
        {
            _buffer[_length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_length++] = (byte)v;
    }

    void Reserve(int bytes)
    {
        if (_length + bytes <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
    }
}
