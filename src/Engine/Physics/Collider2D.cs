using System.Numerics;

namespace Gemfall.Engine;

/// <summary>A 2D hit shape, used to pick objects with the pointer.</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;
    public bool enabled = true;

    /// <summary>Whether the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    protected Vector2 Center()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y) + offset * new Vector2(transform.lossyScale.X, transform.lossyScale.Y);
    }
}
