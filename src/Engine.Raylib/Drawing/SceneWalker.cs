/*
 * Flattens the active scene and then the kept scene into draw lists, depth first, each parent
 * before its children. Renderer.Draw calls Collect before anything else, and both the frame's hash
 * and the drawing passes then read the same lists. Collect clears and refills those lists in
 * place, so their contents hold only until its next call.
 */
namespace Gemfall.Engine.Raylib;

/// <summary>
/// Walks the live scenes once per frame and collects what is drawn: sprite renderers and quad batches with their depth,
/// canvases, and the buttons that tint their target graphic. The lists are reused frame to frame.
/// </summary>
internal sealed class SceneWalker
{
    /// <summary>
    /// Visit sets either Renderer or Batch and leaves the other null; WorldPass tests which one it
    /// got to choose how to draw the item.
    /// </summary>
    public struct SpriteItem
    {
        public SpriteRenderer? Renderer;
        public QuadBatch? Batch;
        public float Z;
        public int Order;
        public int Id;
    }

    public readonly List<SpriteItem> Sprites = new(256);
    public readonly List<Canvas> Canvases = new(8);
    public readonly Dictionary<Image, Button> ButtonsByGraphic = new(ReferenceEqualityComparer.Instance);
    readonly List<(Canvas canvas, int seq)> _canvasSort = new(8);

    static readonly Comparison<SpriteItem> FarFirst = (a, b) =>
    {
        int c = b.Z.CompareTo(a.Z);               // larger z is farther: drawn first
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);           // then the sorting order
        return c != 0 ? c : a.Id.CompareTo(b.Id); // then creation order
    };

    /// <summary>
    /// List.Sort is not stable, so seq breaks ties: canvases of equal sortingOrder keep the order
    /// they were visited in.
    /// </summary>
    static readonly Comparison<(Canvas canvas, int seq)> ByOrder = (a, b) =>
    {
        int c = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };

    public void Collect()
    {
        Sprites.Clear();
        Canvases.Clear();
        _canvasSort.Clear();
        ButtonsByGraphic.Clear();
        VisitScene(World.Scenes.activeScene);
        VisitScene(World.Scenes.keptScene);
        Sprites.Sort(FarFirst);
        _canvasSort.Sort(ByOrder);
        foreach (var (canvas, _) in _canvasSort) Canvases.Add(canvas);
    }

    void VisitScene(Scene scene)
    {
        if (!scene.isLoaded) return;
        var roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    void Visit(GameObject go)
    {
        // Returning here skips the whole subtree, so children need no check of their parents'
        // state.
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // WorldPass reads the sprite without a null check and relies on this filter.
                case SpriteRenderer { enabled: true, sprite: not null, destroyed: false } r:
                    Sprites.Add(new SpriteItem { Renderer = r, Z = r.transform.position.Z, Order = r.sortingOrder, Id = r.GetInstanceID() });
                    break;
                case QuadBatch { enabled: true, count: > 0, destroyed: false } q:
                    Sprites.Add(new SpriteItem { Batch = q, Z = q.transform.position.Z, Order = q.sortingOrder, Id = q.GetInstanceID() });
                    break;
                case Canvas { isActiveAndEnabled: true } c:
                    // The count runs on across both scenes: after three canvases in the active
                    // scene, the kept scene's first gets 3 and is drawn later at equal order.
                    _canvasSort.Add((c, _canvasSort.Count));
                    break;
                case Button { isActiveAndEnabled: true, targetGraphic: { } g } b:
                    // If several buttons share a graphic, the last one visited wins.
                    ButtonsByGraphic[g] = b;
                    break;
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject);
    }
}
