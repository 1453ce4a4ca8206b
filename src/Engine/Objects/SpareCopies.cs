namespace Gemfall.Engine;

/// <summary>
/// A template's destroyed copies, oldest first, waiting to be made over into new ones. A copy waits out
/// the frame after the one that destroyed it: whatever still held it (a tween, a routine, an effect
/// following it) has then seen it destroyed and let it go, so no old reference finds it alive again.
/// </summary>
internal sealed class SpareCopies
{
    readonly Queue<(GameObject copy, int destroyedInFrame)> _waiting = new();

    public int count => _waiting.Count;

    public void Add(GameObject copy) => _waiting.Enqueue((copy, Time.frameCount));

    public GameObject? Take()
    {
        if (_waiting.Count == 0 || Time.frameCount < _waiting.Peek().destroyedInFrame + 2) return null;
        return _waiting.Dequeue().copy;
    }

    /// <summary>Whether a copy being destroyed can be made over later: whole, as its template made it, and alone.</summary>
    public static bool Fits(GameObject copy, GameObject template)
    {
        if (copy.transform._children.Count != 0 || copy._components.Count != template._components.Count) return false;
        for (int i = 0; i < copy._components.Count; i++)
            if (copy._components[i].GetType() != template._components[i].GetType()) return false;
        return true;
    }

    /// <summary>Refuses a template whose copies could not be made over exactly as fresh ones.</summary>
    public static void CheckReusable(GameObject template)
    {
        if (template.transform._children.Count != 0 || template.transform is RectTransform)
            throw new InvalidOperationException($"{template.name}: only a template without children or a layout reuses its copies.");
        for (int i = 1; i < template._components.Count; i++) FreshFields.Check(template._components[i].GetType());
    }
}
