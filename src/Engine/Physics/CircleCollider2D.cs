/*
 * Scales the radius by the larger absolute x or y scale, keeping the shape round, and counts the
 * edge as inside.
 */
using System.Numerics;

namespace Gemfall.Engine;

/// <summary>A circular hit shape.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool OverlapPoint(Vector2 world)
    {
        var r = radius * MathF.Max(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
        return Vector2.DistanceSquared(world, Center()) <= r * r;
    }
}
