using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Plays a cue's sound through the engine's sound facility. The clips come from the bank the game
/// installs at start (made by our synthesiser); with none installed nothing is played. Sounds only
/// follow what happened: nothing the game decides reads them.
/// </summary>
public static class GameSound
{
    static Func<SoundCue, AudioClip?>? _bank;

    public static void Install(Func<SoundCue, AudioClip?> bank) => _bank = bank;

    public static AudioClip? Clip(SoundCue cue) => _bank?.Invoke(cue);

    public static void Play(SoundCue cue, float volume = 1f, float pitch = 1f)
    {
        if (Clip(cue) is { } clip) Audio.PlayOneShot(clip, volume, pitch);
    }
}
