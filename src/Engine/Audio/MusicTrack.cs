namespace Gemfall.Engine;

/// <summary>
/// A scene's music: its loop crossfades in over the one before as soon as it is ready, with its layer
/// if it has one. The pieces are asked for after the scene's first frame, the heaviest (a long piece
/// is made off the engine's thread, and should not compete with it), and may take a while to come.
/// </summary>
public sealed class MusicTrack : Behaviour
{
    public Func<Task<AudioClip>>? loop;
    /// <summary>Plays in step with the loop while <see cref="MusicMixer.layered"/> is set.</summary>
    public Func<Task<AudioClip>>? layer;
    public float fadeSeconds = 1.2f;

    int _frames;
    Task<AudioClip>? _loop, _layer;
    bool _asked;

    protected override void Update()
    {
        if (_asked || loop is null || ++_frames < 2) return;
        _loop ??= loop();
        _layer ??= layer?.Invoke();
        if (!_loop.IsCompleted || _layer is { IsCompleted: false }) return;
        _asked = true;
        if (!_loop.IsCompletedSuccessfully)
        {
            Log.Warning("The music could not be made: " + _loop.Exception?.GetBaseException().Message);
            return;
        }
        Audio.music.Play(_loop.Result, fadeSeconds, _layer is { IsCompletedSuccessfully: true } ? _layer.Result : null);
    }
}
