using Gemfall.Engine;

namespace Gemfall.EndToEnd.Tests;

/// <summary>Runs actions inside a frame, so that the async work they start comes back on the engine's thread as the game's does.</summary>
public sealed class EngineRunner : Behaviour
{
    readonly Queue<Action> _next = new();

    public void Post(Action action) => _next.Enqueue(action);

    protected override void Update()
    {
        while (_next.TryDequeue(out var a)) a();
    }
}
