using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// The root of a screen-space UI, laid out for 1280 x 720 canvas units and scaled to the window
/// (keeping the aspect). Canvases with a larger sorting order are drawn above.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public static readonly Rect ReferenceRect = new(0, 0, ReferenceWidth, ReferenceHeight);

    public int sortingOrder;

    /// <summary>Keeps taking the pointer while the game's input is blocked (the advert overlay).</summary>
    public bool receivesBlockedInput;

    /// <summary>Pixels per canvas unit in the current window.</summary>
    public static float scale => Screen.viewport.height / ReferenceHeight;

    public static Vector2 ScreenToCanvas(Vector2 pixel)
    {
        var vp = Screen.viewport;
        float s = vp.height / ReferenceHeight;
        return new Vector2((pixel.X - vp.x) / s, (pixel.Y - vp.y) / s);
    }

    public static Vector2 CanvasToScreen(Vector2 point)
    {
        var vp = Screen.viewport;
        float s = vp.height / ReferenceHeight;
        return new Vector2(vp.x + point.X * s, vp.y + point.Y * s);
    }

    /// <summary>The live canvases, lowest sorting order first (drawing order).</summary>
    public static List<Canvas> AllSorted()
    {
        var list = World.Objects.FindAll<Canvas>();
        list.RemoveAll(c => !c.isActiveAndEnabled);
        // stable: equal orders keep creation order
        var sorted = list.Select((c, i) => (c, i)).OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        return sorted;
    }
}
