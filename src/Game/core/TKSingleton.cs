using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Base of the managers that exist once: <see cref="Instance"/> returns the bound one, or binds the
/// first placed in the loaded scenes, or creates one on an object that survives scene loads.
/// </summary>
public abstract class TKSingleton<T> : Behaviour where T : TKSingleton<T>, new()
{
    static T? _instance;
    protected static readonly object mLock = new();

    static TKSingleton() => World.Resetting += () => _instance = null;

    public static T Instance
    {
        get
        {
            lock (mLock) // re-entrant: a creation hook may ask for Instance again
            {
                if (_instance is null || _instance.destroyed)
                {
                    _instance = FindObjectOfType<T>();
                    if (_instance is null)
                    {
                        var go = new GameObject(typeof(T).Name + "(Singleton)");
                        DontDestroyOnLoad(go);
                        _instance = go.AddComponent<T>();
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>The creation hook; subclasses run the base first, then initialise themselves.</summary>
    protected override void Awake() { }
}
