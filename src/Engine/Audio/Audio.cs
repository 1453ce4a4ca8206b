namespace Gemfall.Engine;

/// <summary>Sounds asked for this frame; the backend drains and plays them. Headless they are only counted.</summary>
public static class Audio
{
    static readonly List<(AudioClip clip, float volume)> _queue = new();

    /// <summary>Master switch (the options panel's sound setting).</summary>
    public static bool muted;
    public static float masterVolume = 1f;

    /// <summary>Every play since the last reset, for tests.</summary>
    public static int playedCount { get; private set; }

    internal static void Enqueue(AudioClip clip, float volume)
    {
        playedCount++;
        if (muted) return;
        if (_queue.Count < 64) _queue.Add((clip, volume * masterVolume)); // a big cascade must not flood the device
    }

    /// <summary>Hands the sounds of this frame to the backend.</summary>
    public static void Drain(Action<AudioClip, float> play)
    {
        foreach (var (clip, volume) in _queue) play(clip, volume);
        _queue.Clear();
    }

    internal static void Reset()
    {
        _queue.Clear();
        playedCount = 0;
        muted = false;
        masterVolume = 1f;
    }
}
