using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors in its parent's rectangle,
/// in canvas units (the canvas is laid out for 1280 x 720, origin bottom-left, y up).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle in canvas units, scaled by this object's and its parents' local scale.</summary>
    public Rect canvasRect
    {
        get
        {
            Rect parentRect = _parent is RectTransform p ? p.canvasRect : Canvas.ReferenceRect;
            var aMin = new Vector2(parentRect.x + anchorMin.X * parentRect.width, parentRect.y + anchorMin.Y * parentRect.height);
            var aMax = new Vector2(parentRect.x + anchorMax.X * parentRect.width, parentRect.y + anchorMax.Y * parentRect.height);
            var size = aMax - aMin + sizeDelta;
            var pivotPos = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
            if (localScale.X != 1 || localScale.Y != 1) size *= new Vector2(localScale.X, localScale.Y);
            return new Rect(pivotPos.X - size.X * pivot.X, pivotPos.Y - size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Places the rectangle with one anchor point: <paramref name="anchor"/> and pivot share the same normalised point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            anchorMin = r.anchorMin; anchorMax = r.anchorMax; pivot = r.pivot;
            anchoredPosition = r.anchoredPosition; sizeDelta = r.sizeDelta;
        }
    }
}
