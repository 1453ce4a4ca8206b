using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Gives a scene its music loop: the lobby's calm one or the round's driving one, with its build.</summary>
public static class SceneMusic
{
    public static MusicTrack Add(Func<Task<AudioClip>> loop, Func<Task<AudioClip>>? layer = null)
    {
        var track = new GameObject("Music").AddComponent<MusicTrack>();
        track.loop = loop;
        track.layer = layer;
        return track;
    }
}
