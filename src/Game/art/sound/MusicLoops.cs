using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The music, composed in code (<see cref="LobbyMusic"/>, <see cref="RoundMusic"/>) and made off the
/// engine's thread on first use: a minute of music takes a while to render, and the first scene
/// should not wait for it (its track starts when the piece is ready). The pieces are made one after
/// another, the lobby's first, in one working buffer outside the GC heap, given back once they are
/// made (in the GC heap, the 14 MB of floats and the heap's growth around them stayed committed). Each loop is a whole number of bars and wraps its tails, so it loops seamlessly; both
/// pieces are made equally loud.
/// </summary>
internal static class MusicLoops
{
    /// <summary>The music's loudness over its whole length, in LUFS: well under the sounds, which play over it.</summary>
    public const double Loudness = -22;

    static readonly TaskCompletionSource<AudioClip> _lobby = new(TaskCreationOptions.RunContinuationsAsynchronously),
        _round = new(TaskCreationOptions.RunContinuationsAsynchronously),
        _build = new(TaskCreationOptions.RunContinuationsAsynchronously);
    static readonly Lazy<Task> _making = new(() => Task.Run(MakeAll));

    public static Task<AudioClip> Lobby => Made(_lobby);
    public static Task<AudioClip> Round => Made(_round);
    /// <summary>The layer that builds over the last seconds of a round, in step with <see cref="Round"/>.</summary>
    public static Task<AudioClip> RoundBuild => Made(_build);

    static Task<AudioClip> Made(TaskCompletionSource<AudioClip> piece)
    {
        _ = _making.Value;
        return piece.Task;
    }

    static void MakeAll()
    {
        try
        {
            using var scratch = new SampleBuffer((int)(LobbyMusic.Seconds * Synth.SampleRate) + 1);
            _lobby.SetResult(LobbyMusic.Compose(scratch).ToClipAtLoudness("music-lobby", Loudness));
            _round.SetResult(RoundMusic.Compose(scratch).ToClipAtLoudness("music-round", Loudness));
            // levelled as the music is, then lowered: it sits under the round's music
            _build.SetResult(RoundMusic.ComposeBuild(scratch).ToClipAtLoudness("music-round-build", Loudness - 4));
        }
        catch (Exception e)
        {
            foreach (var piece in new[] { _lobby, _round, _build }) piece.TrySetException(e);
        }
    }
}
