using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>Runs an action inside a frame, so that async work started by it comes back on the engine's thread as the game's does.</summary>
public sealed class EngineRunner : Behaviour
{
    readonly Queue<Action> _next = new();

    public void Post(Action action) => _next.Enqueue(action);

    protected override void Update()
    {
        while (_next.TryDequeue(out var a)) a();
    }
}
