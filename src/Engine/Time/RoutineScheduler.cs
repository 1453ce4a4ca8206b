/*
 * Runs coroutines and timed calls on behalf of behaviours, driven by Tick. Start runs a routine up
 * to its first wait before returning; from then on Tick asks IsWaiting about it and, once it is
 * ready, hands it to Advance, which runs it to its next wait and records that on the coroutine.
 * Stopping and cancelling only set a flag, and Tick sweeps flagged entries out after each walk, so
 * list positions hold while routines and actions stop one another.
 */
using System.Collections;

namespace Gemfall.Engine;

/// <summary>Runs timed routines and repeating invocations; resumed once a frame, after the per-frame hooks.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> _routines = new(64);
    readonly List<Invocation> _invokes = new(16);

    sealed class Invocation
    {
        public required Behaviour owner;
        public required Action action;
        public double nextAt;
        public float rate;
        public bool cancelled;
    }

    public int Count => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.isActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because {owner.name} is inactive or disabled");
            // Comes back already done, so a routine that yields it carries on at once.
            c.isDone = true;
            return c;
        }
        // Listed before its first stretch runs, so that a StopAll called from within it finds it.
        _routines.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine? c)
    {
        if (c is null) return;
        c.isDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
            if (list[i]._owner == owner) list[i].isDone = true;
    }

    /// <summary>
    /// A negative rate means fire once. At time 10, first 2 and rate 0.5 give calls at 12, 12.5, 13
    /// and so on.
    /// </summary>
    public void Repeat(Behaviour owner, Action action, float first, float rate) =>
        _invokes.Add(new Invocation { owner = owner, action = action, nextAt = Time.timeAsDouble + first, rate = rate });

    public void CancelInvokes(Behaviour owner)
    {
        foreach (var i in _invokes) if (i.owner == owner) i.cancelled = true;
    }

    /// <summary>Resumes the routines whose wait has ended, then fires the invocations that are due.</summary>
    public void Tick()
    {
        var list = _routines;
        int count = list.Count; // routines started by routines wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.isDone) continue;
            // An owner found inactive or disabled ends the routine for good; enabling it again
            // does not resume it.
            if (c._owner.destroyed || !c._owner.isActiveAndEnabled) { c.isDone = true; continue; }
            if (IsWaiting(c)) continue;
            Advance(c);
        }
        list.RemoveAll(static c => c.isDone);

        var inv = _invokes;
        count = inv.Count;
        for (int i = 0; i < count; i++)
        {
            var it = inv[i];
            if (it.cancelled || it.owner.destroyed) { it.cancelled = true; continue; }
            int fired = 0;
            // Catches up after a long frame: with nextAt 5, rate 0.25 and time 5.6 it fires for 5,
            // 5.25 and 5.5, leaving 5.75. Past 16 calls, the rest stay due for the next Tick.
            while (!it.cancelled && Time.timeAsDouble >= it.nextAt && fired < 16)
            {
                fired++;
                if (it.rate < 0) it.cancelled = true;
                else it.nextAt += Math.Max(it.rate, 1e-4);
                // A call that falls due while the owner is inactive is used up, not saved for
                // later.
                if (it.owner.isActiveAndEnabled) World.Guard(it.action, it.owner);
            }
        }
        inv.RemoveAll(static i => i.cancelled);
    }

    static bool IsWaiting(Coroutine c)
    {
        if (c._startedFrame == Time.frameCount) return true; // never resume in the frame that yielded
        if (c._waitingFor is { isDone: false }) return true;
        if (c._custom is { keepWaiting: true }) return true;
        if (c._resumeAt > Time.timeAsDouble) return true;
        if (c._resumeAtUnscaled > Time.unscaledTimeAsDouble) return true;
        return false;
    }

    static void Advance(Coroutine c)
    {
        // Wipes the last wait, so only the one set below counts; with none set, IsWaiting holds
        // the routine for just this frame.
        c._waitingFor = null;
        c._custom = null;
        c._resumeAt = 0;
        c._resumeAtUnscaled = 0;
        while (true)
        {
            if (c.isDone) return;
            var top = c._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole stack: the outer iterators get no chance to catch
                // it.
                c.isDone = true;
                World.ReportHookError(e, c._owner);
                return;
            }
            if (!more)
            {
                // The iterator that yielded this one goes on in the same frame.
                c._stack.Pop();
                if (c._stack.Count == 0) { c.isDone = true; return; }
                continue;
            }
            c._startedFrame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    c._resumeAt = Time.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c._resumeAtUnscaled = Time.unscaledTimeAsDouble + r.seconds;
                    return;
                case Coroutine other:
                    // A wait that is already over costs no frame; the same goes for a custom one
                    // below.
                    if (other.isDone) continue;
                    c._waitingFor = other;
                    return;
                case CustomYieldInstruction y:
                    if (!y.keepWaiting) continue;
                    c._custom = y;
                    return;
                case IEnumerator nested:
                    c._stack.Push(nested);
                    continue;
                default:
                    return; // anything else waits one frame
            }
        }
    }

    public void Clear()
    {
        _routines.Clear();
        _invokes.Clear();
    }
}
