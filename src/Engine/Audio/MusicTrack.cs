namespace Gemfall.Engine;

/// <summary>
/// A scene's music: its loop crossfades in over the one before as soon as it is ready (a long piece
/// may still be being made off the engine's thread when the scene starts), with its layer if it has one.
/// </summary>
public sealed class MusicTrack : Behaviour
{
    public Task<AudioClip>? loop;
    /// <summary>Plays in step with the loop while <see cref="MusicMixer.layered"/> is set.</summary>
    public Task<AudioClip>? layer;
    public float fadeSeconds = 1.2f;

    bool _asked;

    protected override void Update()
    {
        if (_asked || loop is null || !loop.IsCompleted || layer is { IsCompleted: false }) return;
        _asked = true;
        if (!loop.IsCompletedSuccessfully)
        {
            Log.Warning("The music could not be made: " + loop.Exception?.GetBaseException().Message);
            return;
        }
        Audio.music.Play(loop.Result, fadeSeconds, layer is { IsCompletedSuccessfully: true } ? layer.Result : null);
    }
}
