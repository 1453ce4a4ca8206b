namespace Gemfall.Engine;

/// <summary>Plays clips from its object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>Playback speed of its plays: 2 is an octave up.</summary>
    public float pitch = 1f;

    /// <summary>Plays a clip once; plays overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Audio.Enqueue(oneShot, volume * volumeScale, pitch);
    }

    public void Play() => PlayOneShot(clip);
}
