/*
 * Keeps each board picture and the match chime behind a static Lazy and hands it out through a
 * property or, for gems, a lookup by colour and type. The first read runs the painter and later
 * reads return the same object, so callers share it and a change made by one shows for the others.
 * Lazy's default mode lets one thread run the factory while others wait; it also stores an
 * exception from the factory and throws it again on later reads.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Every picture and sound of the board, made once per process on first use.</summary>
internal static class BoardArt
{
    /// <summary>
    /// The whole gem set is one lazy value, so the first call to Gem paints every picture, not just
    /// the one asked for.
    /// </summary>
    static readonly Lazy<Dictionary<(GemColor, GemType), Sprite>> _gems = new(PaintGems);
    static readonly Lazy<Sprite> _marker = new(() => Sprite.FromTexture(EffectPainter.Marker(), 128));
    static readonly Lazy<Sprite> _sparkle = new(() => Sprite.FromTexture(EffectPainter.Sparkle(), 128));
    static readonly Lazy<Sprite> _burst = new(() => Sprite.FromTexture(EffectPainter.MatchBurst(), 200));
    static readonly Lazy<Sprite> _empty = new(() => Sprite.FromTexture(EffectPainter.EmptyCell(), 32));
    static readonly Lazy<Sprite> _tile = new(() => Sprite.FromTexture(EffectPainter.Tile(), 128));
    static readonly Lazy<Sprite> _backdrop = new(() => Sprite.FromTexture(EffectPainter.Backdrop(), 20));
    static readonly Lazy<AudioClip> _chime = new(MatchChime.Make);

    /// <summary>Frame size in world units: the 7 x 7 board plus a margin.</summary>
    public const float FrameUnits = 7.5f;
    /// <summary>
    /// 480 pixels over 7.5 units is 64 pixels per unit; the 480 stands twice and both must change
    /// together.
    /// </summary>
    static readonly Lazy<Sprite> _frame = new(() => Sprite.FromTexture(EffectPainter.BoardFrame(480), 480 / FrameUnits));

    /// <summary>
    /// At the frame's 64 pixels per unit this comes out 7.5 units wide, like the frame, and 1 unit
    /// high.
    /// </summary>
    static readonly Lazy<Sprite> _header = new(() => Sprite.FromTexture(EffectPainter.HeaderPlate(480, 64), 64));
    public static Sprite HeaderPlate => _header.Value;

    static readonly Lazy<Sprite> _fxDot = new(() => Sprite.FromTexture(FeelPainter.Dot()));
    static readonly Lazy<Sprite> _fxSpark = new(() => Sprite.FromTexture(FeelPainter.Spark()));
    static readonly Lazy<Sprite> _fxBeam = new(() => Sprite.FromTexture(FeelPainter.Beam()));
    static readonly Lazy<Sprite> _fxStreak = new(() => Sprite.FromTexture(FeelPainter.Streak()));
    static readonly Lazy<Sprite> _fxRing = new(() => Sprite.FromTexture(FeelPainter.Ring()));
    static readonly Lazy<Sprite> _fxGlow = new(() => Sprite.FromTexture(FeelPainter.Glow()));
    public static Sprite FxDot => _fxDot.Value;
    public static Sprite FxSpark => _fxSpark.Value;
    public static Sprite FxBeam => _fxBeam.Value;
    public static Sprite FxStreak => _fxStreak.Value;
    public static Sprite FxRing => _fxRing.Value;
    public static Sprite FxGlow => _fxGlow.Value;

    /// <summary>
    /// The rainbow is stored under GemColor.None only; a pair that was not painted, such as (Red,
    /// RainbowGem), throws KeyNotFoundException.
    /// </summary>
    public static Sprite Gem(GemColor color, GemType type) => _gems.Value[(color, type)];
    public static Sprite Marker => _marker.Value;
    public static Sprite Sparkle => _sparkle.Value;
    public static Sprite MatchBurst => _burst.Value;
    public static Sprite Empty => _empty.Value;
    public static Sprite Tile => _tile.Value;
    public static Sprite Frame => _frame.Value;
    public static Sprite Backdrop => _backdrop.Value;
    public static AudioClip Chime => _chime.Value;

    static Dictionary<(GemColor, GemType), Sprite> PaintGems()
    {
        var jobs = new List<(GemColor, GemType)>();
        // Walks the enum by value, so the playable colours must stay contiguous from Green to
        // Blue, with None outside that range.
        for (var c = GemColor.Green; c <= GemColor.Blue; c++)
            foreach (var t in new[] { GemType.Normal, GemType.HorizontalGem, GemType.VerticalGem, GemType.PopGem })
                jobs.Add((c, t));
        jobs.Add((GemColor.None, GemType.RainbowGem));
        var textures = new Texture2D[jobs.Count];
        // Needs no lock: each index writes its own slot and Paint draws on a layer of its own. The
        // dictionary is filled only after the loop has ended, because it does not allow concurrent
        // writes.
        Parallel.For(0, jobs.Count, i => textures[i] = GemPainter.Paint(jobs[i].Item1, jobs[i].Item2));
        var sprites = new Dictionary<(GemColor, GemType), Sprite>();
        for (int i = 0; i < jobs.Count; i++)
            sprites[jobs[i]] = Sprite.Create(textures[i], new Rect(0, 0, GemPainter.Size, GemPainter.Size), new Vector2(0.5f, 0.5f), GemPainter.Size);
        return sprites;
    }
}
