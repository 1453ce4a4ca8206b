/*
 * Gathers one frame's drawables by a depth-first walk from the root objects of the active scene,
 * then of the kept one. Collect empties the shared collections, lets VisitScene and Visit fill
 * them, then sorts, so it must run before the renderer reads them, and their contents hold only
 * until the next call. Sprites and batches share one list because they interleave by depth.
 */
namespace Gemfall.Engine.Raylib;

/// <summary>
/// Walks the live scenes once per frame and collects what is drawn: sprite renderers and quad batches with their depth,
/// canvases, and the buttons that tint their target graphic. The lists are reused frame to frame.
/// </summary>
internal sealed class SceneWalker
{
    public struct SpriteItem
    {
        /// <summary>
        /// An item has either renderer or batch set, the other staying null; the world pass tests
        /// batch first and otherwise takes renderer as present.
        /// </summary>
        public SpriteRenderer? renderer;
        public QuadBatch? batch;
        public float z;
        public int order;
        public int id;
    }

    public readonly List<SpriteItem> sprites = new(256);
    public readonly List<Canvas> canvases = new(8);
    public readonly Dictionary<Image, Button> buttonsByGraphic = new(ReferenceEqualityComparer.Instance);
    readonly List<(Canvas canvas, int seq)> _canvasSort = new(8);

    /// <summary>
    /// For example, z 5 comes before z 2, and at equal z order 0 comes before order 1. List.Sort is
    /// unstable, so the id keeps full ties from swapping between frames.
    /// </summary>
    static readonly Comparison<SpriteItem> FarFirst = (a, b) =>
    {
        int c = b.z.CompareTo(a.z);               // larger z is farther: drawn first
        if (c != 0) return c;
        c = a.order.CompareTo(b.order);           // then the sorting order
        return c != 0 ? c : a.id.CompareTo(b.id); // then creation order
    };

    static readonly Comparison<(Canvas canvas, int seq)> ByOrder = (a, b) =>
    {
        int c = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };

    public void Collect()
    {
        sprites.Clear();
        canvases.Clear();
        _canvasSort.Clear();
        buttonsByGraphic.Clear();
        VisitScene(World.Scenes.activeScene);
        VisitScene(World.Scenes.keptScene);
        sprites.Sort(FarFirst);
        _canvasSort.Sort(ByOrder);
        foreach (var (canvas, _) in _canvasSort) canvases.Add(canvas);
    }

    void VisitScene(Scene scene)
    {
        if (!scene.isLoaded) return;
        var roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    void Visit(GameObject go)
    {
        // Returning here skips the whole subtree, so the cases below need only a component's own
        // enabled flag.
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // The world pass reads the sprite without a null check and relies on this filter.
                case SpriteRenderer { enabled: true, sprite: not null, destroyed: false } r:
                    sprites.Add(new SpriteItem { renderer = r, z = r.transform.position.Z, order = r.sortingOrder, id = r.GetInstanceID() });
                    break;
                case QuadBatch { enabled: true, count: > 0, destroyed: false } q:
                    sprites.Add(new SpriteItem { batch = q, z = q.transform.position.Z, order = q.sortingOrder, id = q.GetInstanceID() });
                    break;
                case Canvas { isActiveAndEnabled: true } c:
                    // The count before adding serves as the visit number, which breaks ties
                    // between equal sorting orders.
                    _canvasSort.Add((c, _canvasSort.Count));
                    break;
                case Button { isActiveAndEnabled: true, targetGraphic: { } g } b:
                    // When two buttons share a graphic, the one visited last wins.
                    buttonsByGraphic[g] = b;
                    break;
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject);
    }
}
