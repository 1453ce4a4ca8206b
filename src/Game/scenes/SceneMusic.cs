using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Gives a scene its music loop: the lobby's calm one or the round's driving one.</summary>
public static class SceneMusic
{
    public static MusicTrack Add(AudioClip loop)
    {
        var track = new GameObject("Music").AddComponent<MusicTrack>();
        track.loop = loop;
        return track;
    }
}
