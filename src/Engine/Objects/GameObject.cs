namespace Gemfall.Engine;

/// <summary>A scene object: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components;
    internal bool _activeSelf = true;
    internal bool _isTemplate;
    internal Scene? _scene;
    // The scene whose roots list it, and where.
    internal Scene? _rootOf;
    internal int _rootSlot = -1;

    public string tag = "";

    // On a template that reuses its copies: the destroyed ones waiting to be made over. On such a copy: its template.
    internal SpareCopies? _spares;
    internal GameObject? _copyOf;

    public Transform transform { get; internal set; }

    /// <summary>Creates an object in the scene being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Scenes.TargetSceneForNewObjects(), asRect: false) { }

    /// <summary>Creates a UI object whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUi(string name, Transform? parent = null)
    {
        // Starts as a root of the parent's scene and is then moved under the parent.
        var go = new GameObject(name, parent?.gameObject._scene ?? World.Scenes.TargetSceneForNewObjects(), asRect: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A template: lives outside every scene, never runs hooks, and is copied by Instantiate.</summary>
    public static GameObject CreateTemplate(string name, bool ui = false)
    {
        // With no scene given it joins no root list; the target scene holds it in _templates
        // instead.
        var go = new GameObject(name, null, ui) { _isTemplate = true };
        World.Scenes.TargetSceneForNewObjects()._templates.Add(go);
        return go;
    }

    // components: room for this many, the transform included (a copy knows its count).
    internal GameObject(string name, Scene? scene, bool asRect, int components = 4)
    {
        _components = new(components);
        this.name = name;
        transform = asRect ? new RectTransform() : new Transform();
        transform._gameObject = this;
        _components.Add(transform);
        _scene = scene;
        if (scene is not null) scene.AddRoot(this);
        World.Objects.Register(transform);
    }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Worked out on each call by climbing to the root, so one inactive ancestor is enough to make
    /// it false. Templates, destroyed objects and objects without a scene are never active.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t._parent)
                if (!t._gameObject._activeSelf) return false;
            return !_isTemplate && !_destroyed && _scene is not null;
        }
    }

    public bool isTemplate => _isTemplate;

    /// <summary>
    /// On a template: a destroyed copy is kept and, once nothing can still be looking at it, made over by
    /// Instantiate into a new copy exactly as a fresh one would be (a new id, last in creation order, every
    /// field as its constructor and the template set it), so that objects made and destroyed by the hundred
    /// (a board's gems) cost the collector nothing. Only a template without children, whose components
    /// keep their state in plain values, may reuse its copies.
    /// </summary>
    public bool reuseCopies
    {
        get => _spares is not null;
        set
        {
            if (!value) { _spares = null; return; }
            if (_spares is not null) return;
            if (!_isTemplate) throw new InvalidOperationException($"{name} is not a template: only a template's copies are reused.");
            SpareCopies.CheckReusable(this);
            _spares = SpareCopies.For(this);
        }
    }

    public Scene? scene => _scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Compared before and after, because the flag alone does not decide: under an inactive
        // parent _activeSelf changes but no hooks run.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.Objects.OnActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // The owner must be set before OnComponentAdded, which on a live object runs Awake and
        // OnEnable at once. The name is taken now and does not follow a later rename of the
        // object.
        c._gameObject = this;
        c.name = name;
        _components.Add(c);
        World.Objects.Register(c);
        World.Objects.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    /// <summary>
    /// Depth first, with this object's own components before its children's. Without
    /// includeInactive, an inactive child is skipped together with everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeSelf)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform._children)
        {
            if (!includeInactive && !child._gameObject._activeSelf) continue;
            var found = child._gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        // Lists a parent's matches before its children's. Only flags from the starting object
        // downwards count, so an inactive ancestor above it does not empty the result.
        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeSelf) return;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) into.Add(t);
            foreach (var child in go.transform._children) Collect(child._gameObject, into, inactive);
        }
    }

    public IReadOnlyList<Component> components => _components;

    /// <summary>Finds a descendant by name, depth first ("a/b" walks a path).</summary>
    public GameObject? FindChild(string path) => transform.Find(path)?.gameObject;
}
