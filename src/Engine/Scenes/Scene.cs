namespace Gemfall.Engine;

/// <summary>A loaded scene: its name and its root objects, in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    /// <summary>Templates made while this scene was built: they live outside every scene, so they go with this one.</summary>
    internal readonly List<GameObject> _templates = new();
    internal bool _live;

    public string name { get; }
    public bool isLoaded => _live;

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => name;
}
