using System.Numerics;

namespace Gemfall.Engine;

/// <summary>An axis-aligned box hit shape (the object's rotation is ignored: pieces are picked by their cell).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        var c = Center();
        var s = size * new Vector2(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
        return MathF.Abs(world.X - c.X) <= s.X / 2 && MathF.Abs(world.Y - c.Y) <= s.Y / 2;
    }
}
