using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Plays the clips the game queued this frame. Each clip becomes one Raylib sound, built once from its
/// samples; aliases of it (sharing the samples) let the same clip overlap itself. Without an audio
/// device the queue is still drained and nothing is heard.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>How many copies of one clip may sound at once; a further play restarts the oldest.</summary>
    public const int VoicesPerClip = 8;

    sealed class Voices
    {
        public Sound main;
        public readonly List<Sound> aliases = new(VoicesPerClip - 1);
        public int next;
    }

    readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>Frames of one streamed music buffer: about 46 ms, topped up from a 60 fps loop.</summary>
    const int MusicFrames = 2048;

    readonly Action<AudioClip, float, float> _play, _discard;
    readonly short[] _musicBuffer = new short[MusicFrames];
    AudioStream _music;
    public bool hasDevice { get; }

    public SoundPlayer()
    {
        _play = Play;
        _discard = static (_, _, _) => { };
        AlsaQuiet.Install();
        InitAudioDevice();
        hasDevice = IsAudioDeviceReady();
        Audio.deviceAvailable = hasDevice;
        if (hasDevice)
        {
            Log.Info("Audio device ready");
            SetAudioStreamBufferSizeDefault(MusicFrames);
            _music = LoadAudioStream(MusicMixer.SampleRate, 16, 1);
            PlayAudioStream(_music);
        }
        else Log.Warning("No audio device: the game runs silent");
    }

    public void PlayQueued()
    {
        Audio.Drain(hasDevice ? _play : _discard);
        if (!hasDevice) return;
        while (IsAudioStreamProcessed(_music))
        {
            Audio.music.Mix(_musicBuffer, Audio.musicGain);
            fixed (short* p = _musicBuffer) UpdateAudioStream(_music, p, MusicFrames);
        }
    }

    void Play(AudioClip clip, float volume, float pitch)
    {
        if (clip.samples.Length == 0 || clip.sampleRate <= 0) return;
        if (!_voices.TryGetValue(clip, out var v))
        {
            v = new Voices { main = Load(clip) };
            _voices.Add(clip, v);
        }
        var sound = PickVoice(v);
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        PlaySound(sound);
    }

    static Sound PickVoice(Voices v)
    {
        if (!IsSoundPlaying(v.main)) return v.main;
        foreach (var alias in v.aliases)
            if (!IsSoundPlaying(alias)) return alias;
        if (v.aliases.Count < VoicesPerClip - 1)
        {
            var alias = LoadSoundAlias(v.main);
            v.aliases.Add(alias);
            return alias;
        }
        // every voice busy: restart them in turn
        v.next = (v.next + 1) % VoicesPerClip;
        return v.next == 0 ? v.main : v.aliases[v.next - 1];
    }

    static Sound Load(AudioClip clip)
    {
        fixed (short* p = clip.samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            return LoadSoundFromWave(wave); // converted and copied into the device's format
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            foreach (var alias in v.aliases) UnloadSoundAlias(alias);
            UnloadSound(v.main);
        }
        _voices.Clear();
        if (!hasDevice) return;
        UnloadAudioStream(_music);
        CloseAudioDevice();
    }
}
