/*
 * Builds scenes from registered definitions and swaps the finished one in as the active scene.
 * Load requests only record what is wanted; ApplyPending does the work, and an immediate request
 * beats a background one. Both kinds run the preload steps, then Build, then Replace: the first in
 * a single call, the second one unit per call. While a builder runs, new objects join the scene
 * being built instead of the active one. Roots moved to the kept scene are not among those Replace
 * destroys.
 */
namespace Gemfall.Engine;

/// <summary>Scenes by name; immediate and background loading; objects kept across loads.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    readonly Scene _kept = new("DontDestroyOnLoad") { _live = true };
    Scene _active = new("Untitled") { _live = true };
    Scene? _building;
    string? _pendingImmediate;
    AsyncOperation? _background;
    SceneDefinition? _backgroundDefinition;
    /// <summary>
    /// Built but not yet live: held from the build unit until the minimum time is up, so giving up
    /// the load has to destroy it.
    /// </summary>
    Scene? _backgroundScene;

    /// <summary>Least time a background load takes, so that its progress can be seen.</summary>
    public float minimumBackgroundLoadSeconds = 0.5f;

    public Scene activeScene => _active;
    public Scene keptScene => _kept;
    public event Action<Scene>? sceneLoaded;

    /// <summary>The loaded scenes, kept objects last.</summary>
    public IEnumerable<Scene> loadedScenes { get { yield return _active; yield return _kept; } }

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public void Register(string name, Action<Scene> build, IReadOnlyList<Action>? preload = null) =>
        Register(new SceneDefinition(name, build, preload));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public IEnumerable<string> registeredNames => _definitions.Keys;

    internal Scene TargetSceneForNewObjects() => _building ?? _active;

    internal void KeepAcrossLoads(GameObject go)
    {
        // A scene lists only roots, so the whole hierarchy moves, whichever member was passed in.
        var root = go.transform;
        while (root._parent is not null) root = root._parent;
        var rgo = root._gameObject;
        if (rgo._isTemplate || rgo._scene == _kept) return;
        // Must come before SetScene, which overwrites the _scene that says where to remove the
        // root from.
        rgo._scene?.RemoveRoot(rgo);
        SetScene(rgo, _kept);
        _kept.AddRoot(rgo);
    }

    static void SetScene(GameObject go, Scene s)
    {
        go._scene = s;
        foreach (var c in go.transform._children) SetScene(c._gameObject, s);
    }

    /// <summary>Replaces the loaded scenes at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        // Checked here because ApplyPending indexes the dictionary without a test. Of several
        // requests before the next frame, the last wins.
        if (!_definitions.ContainsKey(name)) { Log.Error($"Scene '{name}' couldn't be loaded because it is not registered"); return; }
        _pendingImmediate = name;
    }

    /// <summary>Loads a scene over several frames; it replaces the loaded scenes when done.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name) { _startedAt = Time.unscaledTimeAsDouble };
        if (!_definitions.TryGetValue(name, out var def))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            op.isDone = true;
            return op;
        }
        if (_background is not null) AbandonBackground();
        _background = op;
        _backgroundDefinition = def;
        // One unit per preload step and one for the build: three steps make four units.
        op._unitsTotal = (def.Preload?.Count ?? 0) + 1;
        return op;
    }

    /// <summary>Step 2 of the frame: an immediate load requested earlier takes effect; a background load does one unit of work.</summary>
    internal void ApplyPending()
    {
        if (_pendingImmediate is { } name)
        {
            // Cleared before any step runs, so a load requested by the builder or a hook stays
            // pending for the next frame, and one that throws is not retried.
            _pendingImmediate = null;
            AbandonBackground();
            var def = _definitions[name];
            foreach (var step in def.Preload ?? []) step();
            var scene = Build(def);
            Replace(scene);
            return;
        }
        if (_background is { } op) AdvanceBackground(op);
    }

    void AdvanceBackground(AsyncOperation op)
    {
        var def = _backgroundDefinition!;
        int preloads = def.Preload?.Count ?? 0;
        if (op._unitsDone < preloads) def.Preload![op._unitsDone]();
        else if (op._unitsDone == preloads) _backgroundScene = Build(def);
        if (op._unitsDone < op._unitsTotal) op._unitsDone++;

        double elapsed = Time.unscaledTimeAsDouble - op._startedAt;
        float byWork = (float)op._unitsDone / op._unitsTotal;
        // A minimum of zero or less counts as already passed. Progress follows the slower of work
        // and time: 2 of 4 units done, 0.1 s into a minimum of 0.5 s, gives min(0.5, 0.2) = 0.2.
        float byTime = minimumBackgroundLoadSeconds <= 0 ? 1f : (float)Math.Min(1.0, elapsed / minimumBackgroundLoadSeconds);
        float p = Math.Min(byWork, byTime);
        if (op._unitsDone >= op._unitsTotal && byTime >= 1f)
        {
            var scene = _backgroundScene!;
            // Cleared before Replace, whose hooks and sceneLoaded handlers may start another
            // background load: clearing afterwards would wipe that load out, and LoadSceneAsync
            // would destroy the scene just put in.
            _background = null; _backgroundDefinition = null; _backgroundScene = null;
            Replace(scene);
            op.progress = 1f;
            op.isDone = true;
            return;
        }
        op.progress = Math.Min(p, 0.99f);
    }

    void AbandonBackground()
    {
        if (_backgroundScene is { } s) DestroyScene(s);
        _background = null; _backgroundDefinition = null; _backgroundScene = null;
    }

    Scene Build(SceneDefinition def)
    {
        var scene = new Scene(def.Name);
        // Put back in the finally block, so a build started inside another returns to the outer
        // scene.
        var previous = _building;
        _building = scene;
        try
        {
            def.Build(scene);
            RequiredReferences.Check(scene);
        }
        catch
        {
            DestroyScene(scene); // never half a scene: its objects would otherwise join the loaded one
            throw;
        }
        finally { _building = previous; }
        return scene;
    }

    void Replace(Scene next)
    {
        var old = _active;
        DestroyScene(old);
        _active = next;
        next._live = true;
        // Awake and OnEnable, object by object, in the order the builder made them.
        var roots = next.roots.ToArray();
        // Walks a copy, since hooks may add or destroy roots meanwhile; a root destroyed or
        // switched off by an earlier one is skipped.
        foreach (var go in roots)
            if (!go._destroyed && go._activeSelf) World.Objects.Activate(go);
        sceneLoaded?.Invoke(next);
    }

    static void DestroyScene(Scene s)
    {
        var roots = s.roots.ToArray();
        foreach (var go in roots) World.Objects.DestroyNow(go);
        foreach (var t in s._templates) World.Objects.DestroyNow(t); // else the registry would keep every round's templates
        s.ClearRoots();
        s._templates.Clear();
        s._live = false;
    }

    /// <summary>Makes an empty active scene (used by a world reset).</summary>
    internal void Clear()
    {
        // Lets go of the objects without destroying them, unlike DestroyScene. The kept scene is
        // readonly, so it is emptied rather than replaced.
        _definitions.Clear();
        _active = new Scene("Untitled") { _live = true };
        _kept.ClearRoots();
        _building = null;
        _pendingImmediate = null;
        _background = null; _backgroundDefinition = null; _backgroundScene = null;
        sceneLoaded = null;
    }

    public bool isLoading => _pendingImmediate is not null || _background is not null;
}
