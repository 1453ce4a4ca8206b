using System.Collections.Concurrent;

namespace Gemfall.Engine;

/// <summary>
/// Brings the continuations of awaited calls back to the engine's thread: they run once a frame,
/// after the routines, so game code never needs a lock.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    public void Pump()
    {
        // Only what was queued before this pump; continuations queued by continuations wait a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in an awaited continuation: {e.Message}\n{e.StackTrace}");
                if (World.rethrowHookErrors) throw;
            }
        }
    }

    public void Clear() { while (_queue.TryDequeue(out _)) { } }
}
