using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Online work that no caller waits for: started at once; a failure is logged ("what failed: ...",
/// with the session token cut out) and turned into the caller's fallback outcome, so that it can
/// give back what it took beforehand; the outcome is then handled on the engine's thread, where
/// game code needs no lock. The one place where such work is awaited without a caller.
/// </summary>
public static class OnlineWork
{
    /// <summary>Runs <paramref name="work"/> for its side effects; a failure is only logged.</summary>
    public static void Start(Func<Task> work, string what) =>
        Start(async () => { await work(); return true; }, what, false, static _ => { });

    /// <summary>
    /// Runs <paramref name="work"/> and hands its result to <paramref name="settle"/> on the engine's
    /// thread; if the work throws, the error is logged and <paramref name="settle"/> gets <paramref name="whenFailed"/>.
    /// </summary>
    public static void Start<T>(Func<Task<T>> work, string what, T whenFailed, Action<T> settle)
    {
        Task<T> running;
        try { running = work(); }
        catch (Exception e) { running = Task.FromException<T>(e); }
        Settle(running, what, whenFailed, settle);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on behalf of a scene's <paramref name="owner"/> and hands the result to
    /// <paramref name="settle"/> only if the owner is still alive then. The wait holds the owner weakly:
    /// a read may queue behind a score write that outlives the scene, and holding the owner would keep
    /// the whole left scene alive until the server answers. Neither delegate may capture the owner.
    /// </summary>
    public static void Start<TOwner, T>(TOwner owner, Func<Task<T>> work, string what, T whenFailed, Action<TOwner, T> settle)
        where TOwner : EngineObject
    {
        var held = new WeakReference<TOwner>(owner);
        Start(work, what, whenFailed, outcome =>
        {
            if (held.TryGetTarget(out var o) && EngineObject.Alive(o)) settle(o, outcome);
        });
    }

    static async void Settle<T>(Task<T> running, string what, T whenFailed, Action<T> settle)
    {
        T outcome;
        try { outcome = await running; }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken));
            outcome = whenFailed;
        }
        // started outside a frame, the await came back on a pool thread: the outcome waits for the next frame
        if (SynchronizationContext.Current == World.engineContext) Run(settle, outcome, what);
        else World.engineContext.Post(_ => Run(settle, outcome, what), null);
    }

    static void Run<T>(Action<T> settle, T outcome, string what)
    {
        try { settle(outcome); }
        catch (Exception e) { Log.Error(what + " failed: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken)); }
    }
}
