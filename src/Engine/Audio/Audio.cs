namespace Gemfall.Engine;

/// <summary>
/// Sounds asked for this frame, which the backend drains and plays, and the music mixer it streams
/// from. Headless they are only counted. Volumes multiply: master × effects for one-shots, master ×
/// music for the music.
/// </summary>
public static class Audio
{
    /// <summary>Plays of one frame past this are dropped: a big cascade must not flood the device.</summary>
    public const int MaxQueued = 64;
    const int MaxHistory = 256;

    static readonly List<(AudioClip clip, float volume, float pitch)> _queue = new(MaxQueued);
    static readonly List<string> _played = new(MaxHistory);

    /// <summary>False when the backend found no sound device: nothing is heard, whatever the settings.</summary>
    public static bool deviceAvailable = true;

    /// <summary>Master switch (the options panel's sound setting).</summary>
    public static bool muted;
    public static float masterVolume = 1f;
    public static float effectsVolume = 1f;
    public static float musicVolume = 1f;

    /// <summary>The looping music: one track at a time, crossfaded, ducked on request.</summary>
    public static MusicMixer music { get; private set; } = new();

    /// <summary>Every play since the last reset, for tests.</summary>
    public static int playedCount { get; private set; }

    /// <summary>The names of the first plays since the last reset, in order, for tests.</summary>
    public static IReadOnlyList<string> played => _played;

    /// <summary>What the music is multiplied by now.</summary>
    public static float musicGain => muted ? 0f : Clamp01(masterVolume) * Clamp01(musicVolume);

    /// <summary>Plays a clip once, from no object in particular (interface sounds).</summary>
    public static void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f) => Enqueue(clip, volume, pitch);

    // Locked: a network callback may ask for a sound off the main thread.
    internal static void Enqueue(AudioClip clip, float volume, float pitch)
    {
        lock (_queue)
        {
            playedCount++;
            if (_played.Count < MaxHistory) _played.Add(clip.name);
            if (muted) return;
            float v = volume * Clamp01(masterVolume) * Clamp01(effectsVolume);
            if (v <= 0f) return;
            if (_queue.Count < MaxQueued) _queue.Add((clip, v, pitch));
        }
    }

    /// <summary>Hands the sounds of this frame to the backend: clip, volume, pitch (1 is as recorded).</summary>
    public static void Drain(Action<AudioClip, float, float> play)
    {
        lock (_queue)
        {
            foreach (var (clip, volume, pitch) in _queue) play(clip, volume, pitch);
            _queue.Clear();
        }
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    internal static void Reset()
    {
        _queue.Clear();
        _played.Clear();
        playedCount = 0;
        muted = false;
        masterVolume = effectsVolume = musicVolume = 1f;
        music = new MusicMixer();
    }
}
