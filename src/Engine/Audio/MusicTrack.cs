namespace Gemfall.Engine;

/// <summary>A scene's music: when the scene starts, its loop crossfades in over the one before.</summary>
public sealed class MusicTrack : Behaviour
{
    public AudioClip? loop;
    public float fadeSeconds = 1.2f;

    protected override void Start()
    {
        if (loop is not null) Audio.music.Play(loop, fadeSeconds);
    }
}
