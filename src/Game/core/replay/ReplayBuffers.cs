using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// What a checker decodes replay after replay into, grown to the longest so far, so that checking a
/// replay makes no arrays of its frames. A replay decoded into them is good until the next decode;
/// its arrays may be longer than its frames (<see cref="RoundReplay.frameCount"/> says how many count).
/// </summary>
public sealed class ReplayBuffers
{
    byte[] _stream = [];
    float[] _steps = [];
    InputFrame[] _inputs = [];

    internal byte[] Stream(int length) => _stream.Length >= length ? _stream : _stream = new byte[length];
    internal float[] Steps(int frames) => _steps.Length >= frames ? _steps : _steps = new float[frames];
    internal InputFrame[] Inputs(int frames) => _inputs.Length >= frames ? _inputs : _inputs = new InputFrame[frames];
}
