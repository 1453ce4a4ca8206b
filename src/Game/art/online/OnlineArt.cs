/*
 * Builds each icon from a function that gives, for a point in -1..1 with y up, one signed distance
 * and one colour. IconPainter.Paint calls it once per pixel and turns the distance into coverage.
 * Shapes are joined with Min, intersected with Max and cut by a negated distance. The functions
 * run when a property is first read, and the resulting sprite is shared by later reads.
 */
using System.Numerics;
using Gemfall.Engine;
using static com.tovikar.IconPainter;

namespace com.tovikar;

/// <summary>The online screens' pictures: the stand-in avatar, the envelope, the share arrow, the guest and social marks.</summary>
public static class OnlineArt
{
    static readonly Color White = Color.white;

    static readonly Lazy<Sprite> _avatar = new(() => Make("Avatar", 128, p =>
    {
        // a head and shoulders on a soft disc: the picture a row keeps until the real one arrives
        float disc = Circle(p, Vector2.Zero, 0.96f);
        float head = Circle(p, new(0, 0.22f), 0.32f);
        // Max with the disc clips the shoulders to its round edge. Their top is at y -0.16 and the
        // head ends at -0.10, so a thin strip of disc separates them.
        float body = MathF.Max(Circle(p, new(0, -0.78f), 0.62f), disc);
        float person = MathF.Min(head, body);
        return person < 0 ? (person, Color.Hex("#D9D2F2")) : (disc, Color.Hex("#5B4B8A"));
    }));

    static readonly Lazy<Sprite> _mail = new(() => Make("Mail", 96, p =>
    {
        float envelope = Box(p, Vector2.Zero, new(0.82f, 0.56f), 0.1f);
        float flap = MathF.Abs(Segment(p, new(-0.72f, 0.44f), new(0, -0.06f))) - 0.07f;
        flap = MathF.Min(flap, Segment(p, new(0.72f, 0.44f), new(0, -0.06f)) - 0.07f);
        // A pixel gets a single colour, so the fold lines win only where they lie within the
        // envelope.
        return flap < 0 && envelope < 0 ? (flap, Color.Hex("#B9A8E8")) : (envelope, White);
    }));

    static readonly Lazy<Sprite> _share = new(() => Make("Share", 96, p =>
    {
        // three linked dots
        float a = Circle(p, new(0.5f, 0.52f), 0.22f);
        float b = Circle(p, new(-0.5f, 0), 0.22f);
        float c = Circle(p, new(0.5f, -0.52f), 0.22f);
        float links = MathF.Min(Segment(p, new(0.5f, 0.52f), new(-0.5f, 0)), Segment(p, new(0.5f, -0.52f), new(-0.5f, 0))) - 0.07f;
        return (MathF.Min(MathF.Min(a, b), MathF.Min(c, links)), White);
    }));

    /// <summary>
    /// The step of 1 or -1 cuts the shoulders off below y -0.92: 1 means no coverage, while -1
    /// never wins because the circle's distance is at least -0.72.
    /// </summary>
    static readonly Lazy<Sprite> _guest = new(() => Make("Guest", 96, p =>
        (MathF.Min(Circle(p, new(0, 0.34f), 0.34f), MathF.Max(Circle(p, new(0, -0.86f), 0.72f), p.Y + 0.92f < 0 ? 1 : -1)), White)));

    static readonly Lazy<Sprite> _social = new(() => Make("Social", 96, p =>
    {
        // a lower-case "f" of two strokes on a rounded square
        float square = Box(p, Vector2.Zero, new(0.86f, 0.86f), 0.22f);
        float stem = Box(p, new(0.12f, -0.22f), new(0.13f, 0.64f), 0.04f);
        // Ring is centred on the origin, so the point is shifted instead. Keeping y above 0.42 and
        // x below 0.5 leaves a quarter turn whose foot spans x -0.01 to 0.25, exactly the stem's
        // width, and meets the stem's top at y 0.42.
        float arc = MathF.Max(Ring(p - new Vector2(0.5f, 0.42f), 0.38f, 0.26f), -(p.Y - 0.42f));
        arc = MathF.Max(arc, p.X - 0.5f);
        float bar = Box(p, new(0.12f, 0.08f), new(0.4f, 0.11f), 0.03f);
        float mark = MathF.Min(MathF.Min(stem, arc), bar);
        return mark < 0 ? (mark, White) : (square, Color.Hex("#3B5BDB"));
    }));

    static readonly Lazy<Sprite> _waiting = new(() => Make("Waiting", 96, p =>
    {
        // three dots, fading from left to right: something is on its way
        (float x, float alpha)[] dots = [(-0.6f, 1f), (0, 0.7f), (0.6f, 0.4f)];
        var best = (distance: float.MaxValue, color: White);
        foreach (var (x, alpha) in dots)
        {
            float d = Circle(p, new(x, 0), 0.22f);
            // The nearest dot supplies the alpha too, which Blend multiplies by the coverage. The
            // dots are 0.16 apart, so none overlap.
            if (d < best.distance) best = (d, new Color(1f, 0.73f, 0.22f, alpha));
        }
        return best;
    }));

    public static Sprite Avatar => _avatar.Value;
    public static Sprite Waiting => _waiting.Value;
    public static Sprite Mail => _mail.Value;
    public static Sprite Share => _share.Value;
    public static Sprite Guest => _guest.Value;
    public static Sprite Social => _social.Value;

    static Sprite Make(string name, int size, Func<Vector2, (float, Color)> shape) => Sprite.FromTexture(Paint(name, size, shape));
}
