namespace Gemfall.Engine;

/// <summary>A loaded scene: its name and its root objects, in creation order.</summary>
public sealed class Scene
{
    // Roots in the order they came. One that leaves is blanked where it stood (it knows its place) and the
    // list closed up now and then: a board making and destroying roots by the hundred never searches it.
    readonly List<GameObject> _roots = new();
    int _blanks;
    /// <summary>Templates made while this scene was built: they live outside every scene, so they go with this one.</summary>
    internal readonly List<GameObject> _templates = new();
    internal bool _live;

    public string name { get; }
    public bool isLoaded => _live;

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    /// <summary>The roots, closed up.</summary>
    internal List<GameObject> roots
    {
        get
        {
            if (_blanks > 0) CloseUp();
            return _roots;
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (go._rootOf == this) return;
        // Listed by another scene as well (rare): whether it is listed here too is searched for.
        if (go._rootOf is not null && IndexOf(go) >= 0) return;
        go._rootOf = this;
        go._rootSlot = _roots.Count;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        int at = go._rootOf == this ? go._rootSlot : IndexOf(go);
        if (at < 0) return;
        if (go._rootOf == this) go._rootOf = null;
        _roots[at] = null!;
        if (++_blanks > 32 && _blanks > _roots.Count / 2) CloseUp();
    }

    internal void ClearRoots()
    {
        foreach (var go in _roots)
            if (go is not null && go._rootOf == this) go._rootOf = null;
        _roots.Clear();
        _blanks = 0;
    }

    int IndexOf(GameObject go)
    {
        for (int i = 0; i < _roots.Count; i++)
            if (ReferenceEquals(_roots[i], go)) return i;
        return -1;
    }

    void CloseUp()
    {
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var go = _roots[i];
            if (go is null) continue;
            if (go._rootOf == this) go._rootSlot = kept;
            _roots[kept++] = go;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _blanks = 0;
    }

    public override string ToString() => name;
}
