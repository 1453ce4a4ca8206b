/*
 * Draws the round's icons from signed distances through IconPainter.Paint, with the same rule as
 * its callbacks: negative is inside, and Min merges shapes. Each Lazy paints on the first read of
 * its property and then hands out one shared sprite. The gem icon is the exception, as it is
 * fetched from BoardArt on each read.
 */
using System.Numerics;
using Gemfall.Engine;
using static com.tovikar.IconPainter;

namespace com.tovikar;

/// <summary>The round's and the lobby's UI pictures: the countdown ring, pause and play, coin, clock and heart icons.</summary>
public static class RoundArt
{
    static readonly Color White = Color.white;
    static readonly Color Gold = Color.Hex("#FFC93C");
    static readonly Color GoldDark = Color.Hex("#C9851A");

    static readonly Lazy<Sprite> _ring = new(() => Make("Ring", 256, p => (Ring(p, 0.82f, 0.2f), White)));
    /// <summary>
    /// Must keep the radius and thickness of the ring above so that the two line up when stacked;
    /// only the alpha differs.
    /// </summary>
    static readonly Lazy<Sprite> _ringTrack = new(() => Make("RingTrack", 256, p => (Ring(p, 0.82f, 0.2f), new Color(1, 1, 1, 0.18f))));
    static readonly Lazy<Sprite> _pause = new(() => Make("Pause", 96, p =>
        (MathF.Min(Box(p, new(-0.3f, 0), new(0.14f, 0.55f), 0.08f), Box(p, new(0.3f, 0), new(0.14f, 0.55f), 0.08f)), White)));
    static readonly Lazy<Sprite> _play = new(() => Make("Play", 96, p =>
        (Triangle(p, new(-0.38f, 0.56f), new(-0.38f, -0.56f), new(0.6f, 0), 0.06f), White)));
    static readonly Lazy<Sprite> _coin = new(() => Make("Coin", 96, p =>
    {
        float outer = Circle(p, Vector2.Zero, 0.9f);
        // The dark groove runs from radius 0.55 to 0.65, well within the coin's 0.9.
        float inner = Ring(p, 0.6f, 0.1f);
        return inner < 0 && outer < 0 ? (inner, GoldDark) : (outer, Gold);
    }));
    static readonly Lazy<Sprite> _clock = new(() => Make("Clock", 96, p =>
    {
        float face = Ring(p, 0.72f, 0.16f);
        // With the 0.08 half-width the longer hand ends at 0.56, short of the face's inner edge at
        // 0.64.
        float hands = MathF.Min(Segment(p, Vector2.Zero, new(0, 0.48f)), Segment(p, Vector2.Zero, new(0.34f, 0))) - 0.08f;
        // The knob's lower edge is at y 0.80, where the face's outer edge ends, so moving either
        // one opens a gap or an overlap.
        float knob = Box(p, new(0, 0.88f), new(0.16f, 0.08f), 0.04f);
        return (MathF.Min(face, MathF.Min(hands, knob)), White);
    }));
    static readonly Lazy<Sprite> _heart = new(() => Make("Heart", 96, p =>
    {
        // two circles over a point: a heart, readable at any size
        float lobes = MathF.Min(Circle(p, new(-0.36f, 0.22f), 0.42f), Circle(p, new(0.36f, 0.22f), 0.42f));
        // The lobes cross at about y 0.004 and 0.44. The triangle's top, near 0.10, covers the
        // lower crossing, so no hole shows and only the upper notch remains.
        float point = Triangle(p, new(-0.76f, 0.08f), new(0.76f, 0.08f), new(0, -0.82f), 0.02f);
        return (MathF.Min(lobes, point), Color.Hex("#FF4F6E"));
    }));

    static Sprite Make(string name, int size, Func<Vector2, (float, Color)> shape) => Sprite.FromTexture(Paint(name, size, shape));

    public static Sprite CountdownRing => _ring.Value;
    public static Sprite CountdownRingTrack => _ringTrack.Value;
    public static Sprite PauseIcon => _pause.Value;
    public static Sprite PlayIcon => _play.Value;
    public static Sprite CoinIcon => _coin.Value;
    public static Sprite ClockIcon => _clock.Value;
    public static Sprite HeartIcon => _heart.Value;
    /// <summary>The gem currency is drawn as the board's blue gem.</summary>
    public static Sprite GemIcon => BoardArt.Gem(GemColor.Blue, GemType.Normal);
}
