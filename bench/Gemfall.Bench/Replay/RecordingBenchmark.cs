using System.Numerics;
using BenchmarkDotNet.Attributes;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Replay;

/// <summary>
/// What recording adds to a frame: the recorder's per-frame token (time step and input, only what
/// changed), beside the plainest recording there is, the same frame copied into an array. The frames
/// are a round's worth of uneven steps and a pointer that moves, presses and releases.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class RecordingBenchmark
{
    const int Frames = 4800; // a round: countdown, sixty seconds, time over and panel, at 60 frames a second

    readonly float[] _steps = new float[Frames];
    readonly InputFrame[] _inputs = new InputFrame[Frames];
    readonly (float step, InputFrame input)[] _plain = new (float, InputFrame)[Frames];
    ReplayTokens _tokens = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        var pointer = new Vector2(640, 360);
        for (int i = 0; i < Frames; i++)
        {
            _steps[i] = (float)(1 / 60.0 + (random.NextDouble() - 0.5) * 0.004);
            if (random.Next(3) == 0) pointer += new Vector2(random.Next(-6, 7), random.Next(-6, 7));
            _inputs[i] = new InputFrame { pointer = pointer, pointerHeld = i % 50 < 8 };
        }
        _tokens = new ReplayTokens(64 * 1024);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames, Description = "frame copied into an array")]
    public void CopyFrame()
    {
        for (int i = 0; i < Frames; i++) _plain[i] = (_steps[i], _inputs[i]);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "frame recorded as a token")]
    public int RecordFrame()
    {
        _tokens.Clear();
        for (int i = 0; i < Frames; i++) _tokens.Frame(_steps[i], _inputs[i]);
        return _tokens.length;
    }
}
