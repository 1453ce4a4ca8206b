namespace Gemfall.Engine;

/// <summary>
/// Destroyed copies waiting, oldest first, to be made over into new ones: one queue for every layout of
/// components (the board's gems of all colours and kinds share one), kept across world resets, since a
/// spare is made over entirely from the template that takes it. A copy waits out the frame after the
/// one that destroyed it: whatever still held it (a tween, a routine, an effect following it) has then
/// seen it destroyed and let it go, so no old reference finds it alive again.
/// </summary>
internal sealed class SpareCopies
{
    // A handful of layouts at most: looked up by walking them, which a scene's build repeats for every template.
    static readonly List<(Type[] layout, SpareCopies spares)> _byLayout = new();

    readonly Queue<(GameObject copy, int world, int destroyedInFrame)> _waiting = new();

    public int count => _waiting.Count;

    /// <summary>The queue of every template whose copies have the components of <paramref name="template"/>, in order.</summary>
    public static SpareCopies For(GameObject template)
    {
        var parts = template._components;
        foreach (var (layout, known) in _byLayout)
        {
            if (layout.Length != parts.Count) continue;
            int i = 0;
            while (i < layout.Length && layout[i] == parts[i].GetType()) i++;
            if (i == layout.Length) return known;
        }
        var spares = new SpareCopies();
        _byLayout.Add((parts.Select(c => c.GetType()).ToArray(), spares));
        return spares;
    }

    public void Add(GameObject copy) => _waiting.Enqueue((copy, World.generation, Time.frameCount));

    /// <summary>The oldest spare that has waited long enough, if it fits <paramref name="template"/> (a template given components after it began to reuse its copies may not).</summary>
    public GameObject? Take(GameObject template)
    {
        if (_waiting.Count == 0) return null;
        var (copy, world, frame) = _waiting.Peek();
        if (world == World.generation && Time.frameCount < frame + 2) return null;
        _waiting.Dequeue();
        return Fits(copy, template) ? copy : null;
    }

    /// <summary>Whether a copy has exactly the components of <paramref name="template"/>, and no children.</summary>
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
