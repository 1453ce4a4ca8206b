namespace Gemfall.Engine;

/// <summary>
/// The engine's world: objects, scenes, routines and tweens, and the frame that drives them.
/// One per process; tests start from <see cref="Reset"/>.
/// </summary>
public static class World
{
    internal static ObjectRegistry Objects { get; private set; } = new();
    internal static RoutineScheduler Routines { get; private set; } = new();
    public static SceneManager Scenes { get; private set; } = new();
    internal static MainThreadContext Context { get; } = new();

    /// <summary>The engine thread's context: what is posted to it runs in the next frame, after the routines.</summary>
    public static SynchronizationContext engineContext => Context;

    /// <summary>Run by <see cref="Reset"/> so that process-wide state outside the engine (a bus, singletons) starts afresh too.</summary>
    public static event Action? Resetting;

    /// <summary>Told after this frame's input is read, and again once the widgets have had the pointer (a recorder marks frames with these).</summary>
    public static event Action? inputRead;
    public static event Action? inputRouted;

    /// <summary>Told at the end of each <see cref="StepWidgets"/> frame, for what must answer even then (a script's clicks).</summary>
    public static event Action? widgetsStepped;

    /// <summary>Counts resets: what was lent to the objects of an earlier world is free again (<see cref="ArrayShelf{T}"/>).</summary>
    internal static int generation { get; private set; }

    /// <summary>True while a frame runs; what happens outside one (a test's click) happens between frames.</summary>
    public static bool stepping { get; private set; }

    /// <summary>When set, <see cref="Advance"/> hands it the wall time and it decides which frames run (a playback at its own pace).</summary>
    public static IFramePacer? pacer;

    /// <summary>When true, an error thrown by a hook or routine is rethrown after it is logged (tests that want to see it).</summary>
    public static bool rethrowHookErrors;

    /// <summary>One frame, in a fixed order that the game's timing depends on.</summary>
    public static void Step(float unscaledDeltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        stepping = true;
        try
        {
            Time.Advance(unscaledDeltaSeconds);   // 1. time, and this frame's input
            Input.BeginFrame();
            inputRead?.Invoke();
            Scenes.ApplyPending();                // 2. a scene change requested earlier
            Objects.StartPending();               // 3. new components are started
            UiInput.Process();                    // 4. pointer to the widgets, then every per-frame hook
            inputRouted?.Invoke();
            Objects.UpdateAll();
            Routines.Tick();                      // 5. routines whose wait ended, repeating invocations,
            Context.Pump();                       //    and continuations of awaited calls
            Tweens.Advance(Time.deltaTime);       // 6. tweens; finished ones are gone from the next frame on
            Objects.ProcessDestroys();            // 7. delayed and end-of-frame destroys
        }                                          // 8. the backend draws after this returns
        finally
        {
            stepping = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The window's frame: one step of its wall time, unless a pacer decides otherwise.</summary>
    public static void Advance(float wallSeconds)
    {
        if (pacer is { } p) p.Advance(wallSeconds);
        else Step(wallSeconds);
    }

    /// <summary>
    /// A frame in which no time passes and no hook runs: the live pointer reaches the widgets, a scene
    /// change requested by one of them is queued, and awaited calls continue. A paused playback uses it
    /// so that its own controls still answer.
    /// </summary>
    public static void StepWidgets()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Input.BeginWidgetFrame();
            UiInput.Process();
            widgetsStepped?.Invoke();
            Context.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs frames of a fixed step for a span of unscaled time.</summary>
    public static void RunFor(float seconds, float step = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / step - 1e-6);
        for (int i = 0; i < frames; i++) Step(step);
    }

    public static void RunFrames(int frames, float step = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(step);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public static bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float step = 1f / 60f, bool realTime = false)
    {
        var started = DateTime.UtcNow;
        double simulated = 0;
        while (!condition())
        {
            if (realTime ? (DateTime.UtcNow - started).TotalSeconds > maxSeconds : simulated > maxSeconds) return false;
            Step(step);
            simulated += step;
            if (realTime) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Empties the world: scenes, objects, routines, tweens, time, input and whatever registered with <see cref="Resetting"/>.</summary>
    public static void Reset()
    {
        Objects.Clear(); // emptied, not made anew: its lists keep their room for the next world
        generation++;
        Routines = new RoutineScheduler();
        Scenes = new SceneManager();
        Context.Clear();
        Tweens.Clear();
        Time.Reset();
        Input.Reset();
        UiInput.Reset();
        Audio.Reset();
        pacer = null;
        inputRead = null;
        inputRouted = null;
        widgetsStepped = null;
        Resetting?.Invoke();
    }

    internal static void Guard(Action hook, EngineObject owner)
    {
        try { hook(); }
        catch (Exception e) { ReportHookError(e, owner); }
    }

    /// <summary>A behaviour's own hook, given as a static lambda so that calling it makes no delegate (every gem runs five).</summary>
    internal static void Guard(Action<Behaviour> hook, Behaviour owner)
    {
        try { hook(owner); }
        catch (Exception e) { ReportHookError(e, owner); }
    }

    internal static void ReportHookError(Exception e, EngineObject owner)
    {
        Log.Error($"{e.GetType().Name} in {owner.GetType().Name} on {owner.name}: {e.Message}\n{e.StackTrace}");
        if (rethrowHookErrors) throw new HookException(e);
    }
}
