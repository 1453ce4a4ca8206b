using System.Numerics;

namespace Gemfall.Engine;

/// <summary>Base of everything that lives in the world: objects and their components.</summary>
public abstract class EngineObject
{
    static int _nextId;

    public string name = "";
    internal bool _destroyed;
    // Later objects have larger ids (picking breaks ties by them); a copy made over from a spare takes a new one.
    internal int _id = NextId();

    internal static int NextId() => Interlocked.Increment(ref _nextId);

    /// <summary>True once the object (or component) has been destroyed; a destroyed reference counts as none.</summary>
    public bool destroyed => _destroyed;

    public int GetInstanceID() => _id;

    /// <summary>Present and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o._destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    // The calls game code makes, reachable from every component as in a component engine.

    public static GameObject Instantiate(GameObject template) => Cloner.Clone(template, null, null, null);
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Cloner.Clone(template, position, rotation, null);
    public static GameObject Instantiate(GameObject template, Transform parent) => Cloner.Clone(template, null, null, parent);

    public static T Instantiate<T>(T template) where T : Component =>
        (T)Cloner.CloneComponent(template, null, null, null);
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        (T)Cloner.CloneComponent(template, position, rotation, null);
    public static T Instantiate<T>(T template, Transform parent) where T : Component =>
        (T)Cloner.CloneComponent(template, null, null, parent);

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o) => World.Objects.DestroyAtEndOfFrame(o);

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delay) => World.Objects.DestroyAfter(o, delay);

    public static void DestroyImmediate(EngineObject? o) => World.Objects.DestroyNow(o);

    public static void DontDestroyOnLoad(GameObject go) => World.Scenes.KeepAcrossLoads(go);

    /// <summary>The first component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.Objects.FindFirst<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => World.Objects.FindAll<T>();
}
