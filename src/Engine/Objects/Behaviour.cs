using System.Collections;

namespace Gemfall.Engine;

/// <summary>
/// A script component. Hooks, in order: Awake (when created), OnEnable, Start (once, before its
/// first frame), Update (every frame), OnDisable, OnDestroy. Disabling the component or
/// deactivating its object stops its timed routines.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _hasUpdate;
    internal bool _pendingStart;
    internal bool _awoken;
    internal int _updaterSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && _awoken && _gameObject.activeInHierarchy && _gameObject._scene!._live)
            {
                if (value) World.Objects.EnableBehaviour(this);
                else World.Objects.DisableBehaviour(this);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && _enabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the hooks through these, so that subclasses anywhere override them as protected.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => World.Routines.Stop(routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds (scaled time).</summary>
    public void InvokeRepeating(Action action, float time, float repeatRate) => World.Routines.Repeat(this, action, time, repeatRate);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float time) => World.Routines.Repeat(this, action, time, -1);

    public void CancelInvoke() => World.Routines.CancelInvokes(this);
}
