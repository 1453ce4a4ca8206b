using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The game's sound on Raylib's audio device: one float stream that the device's thread fills from
/// our <see cref="SoundMixer"/> (the music and every sound summed and limited there, so nothing
/// clips and the music keeps playing however slowly the window's loop runs). Each frame the sounds
/// the game queued are handed to the mixer. Without an audio device the queue is still drained and
/// nothing is heard.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    // The device's thread calls a plain function: it finds the mixer here.
    static SoundMixer? s_mixer;

    readonly SoundMixer _mixer = new();
    readonly Action<AudioClip, float, float> _play, _discard;
    AudioStream _stream;
    public bool HasDevice { get; }

    public SoundPlayer()
    {
        _play = _mixer.Play;
        _discard = static (_, _, _) => { };
        AlsaQuiet.Install();
        InitAudioDevice();
        HasDevice = IsAudioDeviceReady();
        Audio.deviceAvailable = HasDevice;
        if (HasDevice)
        {
            Log.Info("Audio device ready");
            s_mixer = _mixer;
            _stream = LoadAudioStream(SoundMixer.SampleRate, 32, 1);
            SetAudioStreamCallback(_stream, &Fill);
            PlayAudioStream(_stream);
        }
        else Log.Warning("No audio device: the game runs silent");
    }

    public void PlayQueued() => Audio.Drain(HasDevice ? _play : _discard);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_mixer is { } mixer) mixer.Mix(output, Audio.music, Audio.musicGain);
            else output.Clear();
        }
        catch (Exception)
        {
            // an exception must not cross into the device's thread: this buffer is silence
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
        s_mixer = null;
    }
}
