/*
 * Components enter through Register, and those with a per-frame hook are also put in a second list
 * that UpdateAll walks. A behaviour moves from Awake to OnEnable when its object becomes live,
 * waits in a queue for StartPending, and only then takes part in UpdateAll. Destroying marks
 * entries dead and leaves them in the lists, so indexes hold while hooks run; ProcessDestroys and
 * UpdateAll later close the gaps. Flags on each behaviour record the stage it has reached, which
 * lets hooks call back into the registry without running a stage twice.
 */
namespace Gemfall.Engine;

/// <summary>Every live component in creation order; runs the hooks and the destruction of objects.</summary>
internal sealed class ObjectRegistry
{
    readonly List<Component> _all = new(1024);
    readonly List<Behaviour> _updaters = new(256);
    readonly List<Behaviour> _pendingStart = new(64);
    readonly List<EngineObject> _endOfFrame = new(32);
    readonly List<(EngineObject target, double at)> _delayed = new(64);
    /// <summary>
    /// How many entries of _all are marked destroyed. Unlist leaves it alone, because it swaps one
    /// dead entry for another.
    /// </summary>
    int _deadCount;
    // Stands in the old places of a copy made over from a spare: counted as dead, swept out with the rest.
    readonly Vacated _vacated = new() { _destroyed = true };

    /// <summary>
    /// Derives from Behaviour so that one instance fits both lists. It has no game object, so loops
    /// must test _destroyed before they touch _gameObject.
    /// </summary>
    sealed class Vacated : Behaviour;

    public int ComponentCount => _all.Count - _deadCount;

    public void Register(Component c)
    {
        c._slot = _all.Count;
        _all.Add(c);
    }

    /// <summary>Takes a destroyed object's components out of their places, so that registering them again puts them last.</summary>
    public void Unlist(GameObject go)
    {
        foreach (var c in go._components)
        {
            // A sweep does not update the slots of the components it drops, so an old slot may now
            // belong to another component. The identity check keeps that one from being
            // overwritten.
            if (c._slot >= 0 && c._slot < _all.Count && ReferenceEquals(_all[c._slot], c)) _all[c._slot] = _vacated;
            c._slot = -1;
            if (c is not Behaviour b) continue;
            if (b._updaterSlot >= 0 && b._updaterSlot < _updaters.Count && ReferenceEquals(_updaters[b._updaterSlot], b)) _updaters[b._updaterSlot] = _vacated;
            b._updaterSlot = -1;
        }
    }

    /// <summary>An object is live when it is active in a scene that has been activated.</summary>
    static bool IsLive(GameObject go) => go.activeInHierarchy && go._scene!._live;

    /// <summary>
    /// activeInHierarchy is false without a scene, so _scene is not null on the right-hand side.
    /// </summary>
    public void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            TrackUpdater(b);
            if (IsLive(c._gameObject)) AwakeAndEnable(b);
        }
    }

    public void TrackUpdater(Behaviour b)
    {
        b._hasUpdate = HookTable.HasUpdate(b.GetType());
        if (!b._hasUpdate) return;
        b._updaterSlot = _updaters.Count;
        _updaters.Add(b);
    }

    internal void AwakeAndEnable(Behaviour b)
    {
        if (!b._awoken)
        {
            // Set before the hook runs, so an Awake that switches its own object off and on does
            // not run again.
            b._awoken = true;
            World.Guard(static b => b.RunAwake(), b);
            // Awake may have destroyed the behaviour or deactivated its object; OnEnable must not
            // follow then.
            if (b._destroyed || !IsLive(b._gameObject)) return;
        }
        if (b._enabled && !b._enabledCalled) EnableBehaviour(b);
    }

    public void EnableBehaviour(Behaviour b)
    {
        if (b._enabledCalled) return;
        b._enabledCalled = true;
        // A behaviour disabled before its Start stays queued with the flag set, so enabling it
        // again does not queue it twice.
        if (!b._started && !b._pendingStart)
        {
            b._pendingStart = true;
            _pendingStart.Add(b);
        }
        World.Guard(static b => b.RunOnEnable(), b);
    }

    public void DisableBehaviour(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        World.Routines.StopAll(b);
        World.Guard(static b => b.RunOnDisable(), b);
    }

    /// <summary>Runs Awake and OnEnable over a hierarchy that has just become live, parents first.</summary>
    public void Activate(GameObject go)
    {
        var comps = go._components;
        // Count is read anew each turn because a hook may add components. One that was already
        // woken when added passes through here without effect, thanks to its flags.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b._destroyed)
            {
                AwakeAndEnable(b);
                // A hook switched the object off, so the remaining components and the children
                // must stay asleep.
                if (!IsLive(go)) return;
            }
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i]._gameObject;
            if (child._activeSelf) Activate(child);
        }
    }

    void Deactivate(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b._enabledCalled) DisableBehaviour(b);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i]._gameObject._activeSelf) Deactivate(children[i]._gameObject);
    }

    public void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (go._scene is null || !go._scene._live) return;
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    /// <summary>Step 3 of the frame: components that are new and enabled are started.</summary>
    public void StartPending()
    {
        // The list may grow during the loop: a behaviour first enabled by another's Start is
        // started in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b._destroyed) { b._pendingStart = false; continue; }
            // The flag stays true, so the RemoveAll below keeps the entry for a later frame.
            if (!b._enabledCalled) continue; // starts when it is first enabled
            b._pendingStart = false;
            b._started = true;
            World.Guard(static b => b.RunStart(), b);
        }
        _pendingStart.RemoveAll(static b => !b._pendingStart);
    }

    /// <summary>Step 4 of the frame: every enabled component's per-frame hook, in creation order.</summary>
    public void UpdateAll()
    {
        var list = _updaters;
        // Fixed up front, so behaviours added by an update are not visited in this pass.
        int count = list.Count;
        bool dead = false;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b._destroyed) { dead = true; continue; }
            if (!b._enabledCalled || !b._started) continue;
            try { b.RunUpdate(); } // no delegate here: this runs for every component every frame
            catch (Exception e) { World.ReportHookError(e, b); }
        }
        if (!dead) return;
        int kept = 0;
        // Runs to the current Count, not the earlier one, so that behaviours added during the
        // updates are kept. With A, a dead entry and C, C moves to slot 1 and one trailing entry
        // is cut.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b._destroyed) continue;
            b._updaterSlot = kept;
            list[kept++] = b;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    public T? FindFirst<T>() where T : class
    {
        var list = _all;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c._destroyed && c._gameObject._scene is { _live: true } && c._gameObject.activeInHierarchy)
                return t;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _all)
            if (c is T t && !c._destroyed && c._gameObject._scene is { _live: true } && c._gameObject.activeInHierarchy)
                result.Add(t);
        return result;
    }

    /// <summary>Visits the live components of a type without allocating.</summary>
    public void ForEach<T>(Action<T> visit) where T : class
    {
        var list = _all;
        // Indexing lets the visitor create components, which would break a foreach; they are
        // appended and so visited too if they match.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c._destroyed && c._gameObject._scene is { _live: true } && c._gameObject.activeInHierarchy)
                visit(t);
        }
    }

    public void DestroyAtEndOfFrame(EngineObject? o)
    {
        // The same object may be queued twice; DestroyNow ignores the second request.
        if (o is null || o._destroyed) return;
        _endOfFrame.Add(o);
    }

    public void DestroyAfter(EngineObject? o, float delay)
    {
        if (o is null || o._destroyed) return;
        if (delay <= 0) { _endOfFrame.Add(o); return; }
        // Due time on the scaled clock: a delay of 2.5 asked for at 10 falls due at 12.5.
        _delayed.Add((o, Time.timeAsDouble + delay));
    }

    /// <summary>Step 7 of the frame: delayed destroys that fell due, then the end-of-frame ones.</summary>
    public void ProcessDestroys()
    {
        if (_delayed.Count > 0)
        {
            // compacted in place: this runs every frame while effects wait out their second
            double now = Time.timeAsDouble;
            int kept = 0;
            for (int i = 0; i < _delayed.Count; i++)
            {
                var d = _delayed[i];
                // Due targets join the queue behind those already in it, so the single loop below
                // destroys both kinds.
                if (d.at <= now) _endOfFrame.Add(d.target);
                else if (!d.target._destroyed) _delayed[kept++] = d;
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        // Count is read anew, so an object that an OnDestroy hook queues is destroyed in this pass
        // as well.
        for (int i = 0; i < _endOfFrame.Count; i++) DestroyNow(_endOfFrame[i]);
        _endOfFrame.Clear();
        // Sweeps only when it pays: 300 dead of 1000 entries exceeds 250 and is swept, 300 of 2000
        // does not exceed 500 and waits.
        if (_deadCount > 256 && _deadCount > _all.Count / 4)
        {
            int kept = 0;
            for (int i = 0; i < _all.Count; i++)
            {
                var c = _all[i];
                if (c._destroyed) continue;
                c._slot = kept;
                _all[kept++] = c;
            }
            _all.RemoveRange(kept, _all.Count - kept);
            _deadCount = 0;
        }
    }

    public void DestroyNow(EngineObject? o)
    {
        switch (o)
        {
            case null: return;
            case { _destroyed: true }: return;
            case GameObject go: DestroyObject(go, detach: true); break;
            // Must come before the Component case: an object cannot lose its transform alone, so
            // the whole object goes.
            case Transform t: DestroyObject(t._gameObject, detach: true); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObject(GameObject go, bool detach)
    {
        if (go._destroyed) return;
        // Looks at the scene, not at the active flags, so an inactive object that was once awake
        // still gets OnDestroy.
        bool live = !go._isTemplate && go._scene is { _live: true };
        // Must precede the destroyed mark, after which activeInHierarchy is false and OnDisable
        // would be skipped.
        if (live && go.activeInHierarchy) Deactivate(go);
        go._destroyed = true;
        var children = go.transform._children;
        // Children go first, so their OnDestroy runs before the parent's. They stay linked to the
        // parent; only the top object is detached.
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i]._gameObject, detach: false);
        foreach (var c in go._components)
        {
            if (c is Behaviour b)
            {
                World.Routines.StopAll(b);
                World.Routines.CancelInvokes(b);
                if (b._awoken && live) World.Guard(static b => b.RunOnDestroy(), b);
            }
            c._destroyed = true;
            _deadCount++;
        }
        if (detach)
        {
            if (go.transform._parent is { } p) p._children.Remove(go.transform);
            else go._scene?.RemoveRoot(go);
            // Only the detached top object can become a spare, and only while its template is
            // alive, still reuses copies and matches it in SpareCopies.Fits.
            if (go._copyOf is { _destroyed: false, _spares: { } spares } template && SpareCopies.Fits(go, template)) spares.Add(go);
        }
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b._enabledCalled) DisableBehaviour(b);
            World.Routines.CancelInvokes(b);
            if (b._awoken) World.Guard(static b => b.RunOnDestroy(), b);
        }
        c._destroyed = true;
        _deadCount++;
        // Leaves the object's list at once, but its entry in _all remains until a sweep, hence the
        // count above.
        c._gameObject._components.Remove(c);
    }

    /// <summary>Empties the registry for a new world; the old world's copies of reusing templates become spares, since nothing of it runs again.</summary>
    public void Clear()
    {
        foreach (var c in _all)
        {
            // Looking only at transforms meets each object once. Destroyed ones are skipped, as
            // DestroyObject has already dealt with them. No hooks run here.
            if (c is not Transform { _destroyed: false } t || t._gameObject is not { _copyOf: { _spares: { } spares } template } go) continue;
            if (!SpareCopies.Fits(go, template)) continue;
            go._destroyed = true;
            foreach (var part in go._components) part._destroyed = true;
            spares.Add(go);
        }
        _all.Clear();
        _updaters.Clear();
        _pendingStart.Clear();
        _endOfFrame.Clear();
        _delayed.Clear();
        _deadCount = 0;
    }
}
