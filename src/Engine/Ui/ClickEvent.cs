namespace Gemfall.Engine;

/// <summary>The actions a button runs when clicked, in the order they were added. Instantiate rebinds them to the copy.</summary>
public sealed class ClickEvent : IRemappable
{
    readonly List<Action> _actions = new();

    public void AddListener(Action action) => _actions.Add(action);
    public void RemoveListener(Action action) => _actions.Remove(action);
    public int listenerCount => _actions.Count;

    public void Invoke()
    {
        foreach (var a in _actions.ToArray()) a();
    }

    object IRemappable.CloneWith(Cloner.Remap remap)
    {
        var copy = new ClickEvent();
        foreach (var a in _actions) copy._actions.Add((Action)remap.Map(a)!);
        return copy;
    }
}
