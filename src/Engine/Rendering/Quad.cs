using System.Numerics;

namespace Gemfall.Engine;

/// <summary>One textured quad of a <see cref="QuadBatch"/>: a sprite centred on a world point, sized in world units.</summary>
public struct Quad
{
    public Sprite sprite;
    public Vector2 position;
    public Vector2 size;
    /// <summary>Counter-clockwise turn in degrees.</summary>
    public float angle;
    public Color color;
}
