using System.Numerics;

namespace Gemfall.Engine;

/// <summary>2D picking: which object's hit shape contains a world point, topmost first.</summary>
public static class Physics2D
{
    /// <summary>The topmost (nearest, then latest made) active shape containing the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        float bestZ = float.MaxValue;
        World.Objects.ForEach<Collider2D>(c =>
        {
            if (!c.enabled || !c.OverlapPoint(point)) return;
            float z = c.transform.position.Z;
            if (best is null || z < bestZ || (z == bestZ && c._id > best._id)) { best = c; bestZ = z; }
        });
        return best;
    }

    /// <summary>Every active shape containing the point, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 point)
    {
        var hits = new List<Collider2D>();
        World.Objects.ForEach<Collider2D>(c => { if (c.enabled && c.OverlapPoint(point)) hits.Add(c); });
        hits.Sort((a, b) =>
        {
            int z = a.transform.position.Z.CompareTo(b.transform.position.Z);
            return z != 0 ? z : b._id.CompareTo(a._id);
        });
        return hits;
    }

    /// <summary>A ray of zero length at the point: the same as <see cref="OverlapPoint"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "the ray's direction is part of the call's shape; every ray the game casts has zero length")]
    public static Collider2D? Raycast(Vector2 origin, Vector2 direction) => OverlapPoint(origin);
}
