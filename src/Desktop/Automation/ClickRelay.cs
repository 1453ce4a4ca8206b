using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// Clicks buttons by name for a script from inside the frame (where a pointer's click would land),
/// so that what the click starts, awaited calls included, runs on the engine's thread and context.
/// </summary>
public sealed class ClickRelay : Behaviour
{
    readonly Queue<(string name, int line)> _pending = new();

    public static ClickRelay Create()
    {
        var go = new GameObject("Script Click Relay");
        DontDestroyOnLoad(go);
        return go.AddComponent<ClickRelay>();
    }

    public void Enqueue(string objectName, int line) => _pending.Enqueue((objectName, line));

    protected override void Awake() => World.widgetsStepped += Flush;

    protected override void OnDestroy() => World.widgetsStepped -= Flush;

    protected override void Update() => Flush();

    // Also between the frames of a paused replay, whose controls must still take the script's clicks.
    void Flush()
    {
        while (_pending.TryDequeue(out var click))
            if (!UiInput.ClickButton(click.name))
                Log.Warning($"Script line {click.line}: could not click \"{click.name}\"");
    }
}
