using System.Runtime.InteropServices;

namespace Gemfall.Engine;

/// <summary>
/// Float samples outside the GC heap, given back to the system when disposed: for a long one-off
/// render (a minute of music) whose working buffer the GC heap would otherwise keep committed, at
/// its size, for the rest of the process.
/// </summary>
public sealed unsafe class SampleBuffer : IDisposable
{
    float* _samples;

    public SampleBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        _samples = (float*)NativeMemory.AllocZeroed((nuint)length, sizeof(float));
        this.length = length;
    }

    public int length { get; }

    public Span<float> samples
    {
        get
        {
            ObjectDisposedException.ThrowIf(_samples == null, this);
            return new Span<float>(_samples, length);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_samples);
        _samples = null;
    }
}
