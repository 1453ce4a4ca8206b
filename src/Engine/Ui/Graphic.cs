namespace Gemfall.Engine;

/// <summary>Something drawn on a canvas in its object's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit it (and so press a button on it or on its parents).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;
}
