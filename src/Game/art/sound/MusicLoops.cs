using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The music, composed in code (<see cref="LobbyMusic"/>, <see cref="RoundMusic"/>) and made off the
/// engine's thread on first use: a minute of music takes a while to render, and the first scene
/// should not wait for it (its track starts when the piece is ready). Each loop is a whole number
/// of bars and wraps its tails, so it loops seamlessly; both are made equally loud.
/// </summary>
internal static class MusicLoops
{
    /// <summary>The music's loudness over its whole length, in LUFS: well under the sounds, which play over it.</summary>
    public const double Loudness = -22;

    static readonly Lazy<Task<AudioClip>> _lobby = new(() => Task.Run(() => LobbyMusic.Compose().ToClipAtLoudness("music-lobby", Loudness)));
    static readonly Lazy<Task<AudioClip>> _round = new(() => Task.Run(() => RoundMusic.Compose().ToClipAtLoudness("music-round", Loudness)));
    // levelled as the music is, then lowered: it sits under the round's music
    static readonly Lazy<Task<AudioClip>> _build = new(() => Task.Run(() => RoundMusic.ComposeBuild().ToClipAtLoudness("music-round-build", Loudness - 4)));

    public static Task<AudioClip> Lobby => _lobby.Value;
    public static Task<AudioClip> Round => _round.Value;
    /// <summary>The layer that builds over the last seconds of a round, in step with <see cref="Round"/>.</summary>
    public static Task<AudioClip> RoundBuild => _build.Value;
}
