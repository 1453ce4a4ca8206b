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

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => World.Routines.Stop(routine);

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds (scaled time).</summary>
    public void InvokeRepeating(Action action, float time, float repeatRate) => World.Routines.Repeat(this, action, time, repeatRate);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float time) => World.Routines.Repeat(this, action, time, -1);

    public void CancelInvoke() => World.Routines.CancelInvokes(this);

    public bool IsInvoking() => World.Routines.HasInvokes(this);
}
