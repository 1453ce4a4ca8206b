namespace Gemfall.Engine;

/// <summary>A part of a scene object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    /// <summary>Where the registry lists it, so that a copy made over from a spare leaves its old place at once.</summary>
    internal int _slot = -1;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called after Instantiate copied this component's scene data, before any hook.</summary>
    protected internal virtual void OnCloned(Component template) { }
}
