/*
 * Derives its far edges and centre from corner and size; Contains includes all four edges, so a
 * negative width or height contains no point.
 */
using System.Numerics;

namespace Gemfall.Engine;

/// <summary>An axis-aligned rectangle, origin at its bottom-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
