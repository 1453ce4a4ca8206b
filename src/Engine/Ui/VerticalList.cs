namespace Gemfall.Engine;

/// <summary>
/// Lays its children out top to bottom, each at its own height, and scrolls them (wheel or drag)
/// when they do not fit. Children outside the rectangle are clipped by the backend.
/// </summary>
public sealed class VerticalList : Behaviour
{
    public float spacing = 8f;
    public float padding = 8f;

    float _scroll;

    /// <summary>How far the content is scrolled down, in canvas units (0 = top).</summary>
    public float scroll
    {
        get => _scroll;
        set => _scroll = Math.Clamp(value, 0, maxScroll);
    }

    public float contentHeight
    {
        get
        {
            float h = padding * 2;
            int n = 0;
            var children = transform._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is not RectTransform rt || !rt.gameObject.activeSelf) continue;
                h += rt.sizeDelta.Y;
                n++;
            }
            return h + Math.Max(0, n - 1) * spacing;
        }
    }

    public float maxScroll => Math.Max(0, contentHeight - ((RectTransform)transform).canvasRect.height);

    protected override void Update() => Layout();

    /// <summary>Places the children; the list does it every frame, tests may call it directly.</summary>
    public void Layout()
    {
        _scroll = Math.Clamp(_scroll, 0, maxScroll);
        float y = -padding + _scroll;
        var rows = transform._children;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not RectTransform rt || !rt.gameObject.activeSelf) continue;
            rt.anchorMin = new(0, 1);
            rt.anchorMax = new(1, 1);
            rt.pivot = new(0.5f, 1);
            rt.anchoredPosition = new(0, y);
            rt.sizeDelta = new(-padding * 2, rt.sizeDelta.Y);
            y -= rt.sizeDelta.Y + spacing;
        }
    }
}
