using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// Routes the pointer to the widgets before the per-frame hooks: a press and a release over the same
/// button click it; a drag scrolls a list or moves a slider; the wheel scrolls the list under the pointer.
/// The topmost raycast target under the pointer takes it, so a panel covers what is behind it.
/// </summary>
public static class UiInput
{
    internal static Button? pressed;
    static VerticalList? _dragList;
    static Slider? _slider;
    static float _lastY, _travel;

    const float DragThreshold = 12f;

    internal static void Process()
    {
        bool down = Input.rawDown, up = Input.rawUp, held = Input.rawHeld;
        float wheel = Input.rawWheel;
        if (!down && !up && wheel == 0 && _dragList is null && _slider is null) return;

        var point = Canvas.ScreenToCanvas(Input.rawPointer);
        if (down)
        {
            var hit = Raycast(point);
            pressed = FindUp<Button>(hit);
            _slider = FindUp<Slider>(hit) is { interactable: true } s ? s : null;
            _dragList = ListAt(hit, point);
            _lastY = point.Y;
            _travel = 0;
        }
        if (held && _dragList is not null && !_dragList.destroyed)
        {
            float dy = point.Y - _lastY;
            _travel += MathF.Abs(dy);
            _dragList.scroll += dy;
            _lastY = point.Y;
            if (_travel > DragThreshold) pressed = null; // a drag is not a click
        }
        if (held && _slider is not null && !_slider.destroyed) _slider.SetFromCanvasX(point.X);
        if (wheel != 0 && ListAt(Raycast(point), point) is { } list) list.scroll -= wheel * 40f;
        if (up)
        {
            var button = pressed;
            pressed = null;
            _dragList = null;
            _slider = null;
            if (button is not null && !button.destroyed && FindUp<Button>(Raycast(point)) == button) button.Click();
        }
    }

    /// <summary>Clicks the active button of that object name, exactly as a pointer would: it must be the topmost thing at its centre.</summary>
    public static bool ClickButton(string objectName)
    {
        var button = World.Objects.FindAll<Button>().FirstOrDefault(b => b.gameObject.name == objectName && b.isActiveAndEnabled);
        if (button is null) { Log.Warning($"No active button named \"{objectName}\""); return false; }
        var center = ((RectTransform)button.transform).canvasRect.center;
        if (FindUp<Button>(Raycast(center)) != button) { Log.Warning($"Button \"{objectName}\" is covered"); return false; }
        if (!button.interactable) return false;
        // A click from outside a frame (a test) still brings its awaited continuations back to the engine thread.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Context);
        try { button.Click(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        return true;
    }

    /// <summary>The screen pixel at the centre of the active button of that name, or none.</summary>
    public static Vector2? ButtonCenterOnScreen(string objectName)
    {
        var button = World.Objects.FindAll<Button>().FirstOrDefault(b => b.gameObject.name == objectName && b.isActiveAndEnabled);
        return button is null ? null : Canvas.CanvasToScreen(((RectTransform)button.transform).canvasRect.center);
    }

    /// <summary>The topmost raycast target at a canvas point, or none.</summary>
    public static Graphic? Raycast(Vector2 canvasPoint)
    {
        var canvases = Canvas.AllSorted();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (Input.blocked && !canvas.receivesBlockedInput) continue;
            Graphic? top = null;
            Visit(canvas.transform, canvasPoint, ref top);
            if (top is not null) return top;
        }
        return null;
    }

    static void Visit(Transform t, Vector2 p, ref Graphic? top)
    {
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { raycastTarget: true, enabled: true } g && t is RectTransform rt && rt.canvasRect.Contains(p))
                top = g;
        // a scrolling list clips its rows: nothing outside it can be hit
        if (t.gameObject.GetComponent<VerticalList>() is not null && t is RectTransform lr && !lr.canvasRect.Contains(p)) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], p, ref top);
    }

    /// <summary>
    /// The list the pointer is over: the one holding what it hit (a row's button), or one inside
    /// what it hit (the frame behind the rows, the gap between two rows).
    /// </summary>
    static VerticalList? ListAt(Graphic? hit, Vector2 point)
    {
        if (hit is null) return null;
        return FindUp<VerticalList>(hit) ?? FindDown(hit.transform, point);
    }

    static VerticalList? FindDown(Transform t, Vector2 point)
    {
        var children = t._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (!c.gameObject.activeSelf || c is not RectTransform rt || !rt.canvasRect.Contains(point)) continue;
            if (c.gameObject.GetComponent<VerticalList>() is { isActiveAndEnabled: true } list) return list;
            if (FindDown(c, point) is { } inner) return inner;
        }
        return null;
    }

    static T? FindUp<T>(Graphic? hit) where T : Behaviour
    {
        for (var t = hit?.transform; t is not null; t = t._parent)
            if (t.gameObject.GetComponent<T>() is { } c && c.isActiveAndEnabled) return c;
        return null;
    }

    internal static void Reset() { pressed = null; _dragList = null; _slider = null; }
}
