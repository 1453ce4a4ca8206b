using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby header's pictures: a gold coin, a cut gem and a heart, each shaded (light from the top
/// left, a darker rim, a glint) so they read as objects at header size; and the backdrop gradient.
/// </summary>
public static class HeaderArt
{
    const int IconSize = 128;

    static readonly Lazy<Sprite> _coin = new(() => Icon("HeaderCoin", CoinLayers()));
    static readonly Lazy<Sprite> _gem = new(() => Icon("HeaderGem", GemLayers()));
    static readonly Lazy<Sprite> _heart = new(() => Icon("HeaderHeart", HeartLayers()));
    static readonly Lazy<Sprite> _sparkle = new(() => Icon("BackdropSparkle", [Flat(p => Sparkle(p, Vector2.Zero, 0.95f), Color.white), Flat(p => Circle(p, Vector2.Zero, 0.12f), Color.white)]));
    static readonly Lazy<Sprite> _backdrop = new(() => VerticalGradient("LobbyBackdrop", Color.Hex("#33205F"), Color.Hex("#120B24")));

    public static Sprite Coin => _coin.Value;
    public static Sprite Gem => _gem.Value;
    public static Sprite Heart => _heart.Value;
    public static Sprite Backdrop => _backdrop.Value;
    public static Sprite BackdropSparkle => _sparkle.Value;

    /// <summary>One layer of an icon: a signed distance (negative inside, in -1..1 units, y up) and its colour at a point.</summary>
    readonly record struct Layer(Func<Vector2, float> Distance, Func<Vector2, Color> Paint);

    static Layer Flat(Func<Vector2, float> d, Color c) => new(d, _ => c);

    /// <summary>Colour running from <paramref name="top"/> at y = 1 to <paramref name="bottom"/> at y = -1.</summary>
    static Func<Vector2, Color> Down(Color top, Color bottom) => p => Color.Lerp(bottom, top, (p.Y + 1) / 2);

    static Sprite Icon(string name, Layer[] layers)
    {
        var layer = new PixelLayer(IconSize, IconSize);
        float unit = 2f / IconSize;
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                var p = new Vector2((x + 0.5f) * unit - 1f, 1f - (y + 0.5f) * unit);
                foreach (var l in layers)
                {
                    float coverage = Math.Clamp(0.5f - l.Distance(p) / unit, 0f, 1f);
                    if (coverage > 0) layer.Blend(x, y, l.Paint(p), coverage);
                }
            }
        return Sprite.FromTexture(layer.ToTexture(name));
    }

    static Layer[] CoinLayers()
    {
        var star = ShapeField.Star(5, 0.36f, 0.15f, 0.03f);
        return
        [
            Flat(p => Circle(p, new(0.03f, -0.05f), 0.9f), new Color(0, 0, 0, 0.28f)),                  // drop shadow
            new(p => Circle(p, Vector2.Zero, 0.9f), Down(Color.Hex("#F7B733"), Color.Hex("#A8620F"))),    // rim
            new(p => Circle(p, Vector2.Zero, 0.74f), Down(Color.Hex("#FFE98A"), Color.Hex("#F0A21F"))),  // face
            Flat(p => MathF.Abs(Circle(p, Vector2.Zero, 0.6f)) - 0.025f, Color.Hex("#C98318C0")),        // engraved ring
            Flat(p => star.Distance(p - new Vector2(0.02f, -0.03f)), Color.Hex("#B86E10B0")),      // star's shade
            new(p => star.Distance(p), Down(Color.Hex("#FFF6C8"), Color.Hex("#F4B93A"))),                // raised star
            Flat(p => Ellipse(p, new(-0.36f, 0.42f), new(0.2f, 0.11f), -35f), new Color(1, 1, 1, 0.7f)),  // glint
        ];
    }

    static Layer[] GemLayers()
    {
        Vector2[] outline = [new(-0.88f, 0.3f), new(-0.5f, 0.76f), new(0.5f, 0.76f), new(0.88f, 0.3f), new(0, -0.9f)];
        var body = ShapeField.Polygon(outline, 0.02f);
        var shadow = ShapeField.Polygon(outline.Select(v => v + new Vector2(0.03f, -0.06f)).ToArray(), 0.02f);
        Vector2 tip = new(0, -0.9f);
        return
        [
            Flat(p => shadow.Distance(p), new Color(0, 0, 0, 0.28f)),
            new(p => body.Distance(p), p => GemFacet(p, tip)),
            Flat(p => MathF.Abs(body.Distance(p)) - 0.035f, Color.Hex("#123E91")),                    // outline
            Flat(p => MathF.Max(MathF.Abs(p.Y - 0.3f) - 0.012f, body.Distance(p) + 0.05f), Color.Hex("#FFFFFF70")), // girdle, inside only
            Flat(p => Sparkle(p, new(-0.34f, 0.52f), 0.2f), new Color(1, 1, 1, 0.95f)),
        ];
    }

    // Facets in alternating light and shade: a table and two bezels above the girdle, four pavilion facets below.
    static Color GemFacet(Vector2 p, Vector2 tip)
    {
        if (p.Y > 0.3f)
        {
            float edge = 0.3f + (p.Y - 0.3f) * 0.35f;
            if (MathF.Abs(p.X) < edge) return Color.Lerp(Color.Hex("#7FE8FF"), Color.Hex("#C8F6FF"), (p.Y - 0.3f) / 0.46f);
            return p.X < 0 ? Color.Hex("#5AC8F5") : Color.Hex("#3A9BE8");
        }
        float slope = (p.X - tip.X) / MathF.Max(0.001f, p.Y - tip.Y); // which of the rays from the tip the point lies between
        int facet = slope < -0.37f ? 0 : slope < 0f ? 1 : slope < 0.37f ? 2 : 3;
        return facet switch
        {
            0 => Color.Hex("#3C8EE6"),
            1 => Color.Hex("#62B9F7"),
            2 => Color.Hex("#2D6FD6"),
            _ => Color.Hex("#1F55B8"),
        };
    }

    static Layer[] HeartLayers()
    {
        var heart = ShapeField.Heart(0.86f, 0.02f);
        return
        [
            Flat(p => heart.Distance(p - new Vector2(0.03f, -0.06f)), new Color(0, 0, 0, 0.28f)),
            new(p => heart.Distance(p), Down(Color.Hex("#FF5C76"), Color.Hex("#B0122F"))),
            new(p => heart.Distance(p) + 0.1f, Down(Color.Hex("#FF8C9E"), Color.Hex("#E0243F"))),
            Flat(p => Ellipse(p, new(-0.38f, 0.38f), new(0.2f, 0.12f), -40f), new Color(1, 1, 1, 0.75f)),
            Flat(p => Circle(p, new(-0.12f, 0.5f), 0.05f), new Color(1, 1, 1, 0.6f)),
        ];
    }

    static float Circle(Vector2 p, Vector2 c, float r) => IconPainter.Circle(p, c, r);

    /// <summary>An approximate distance to a rotated ellipse: good enough for a soft glint.</summary>
    static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var q = p - c;
        var r = new Vector2(q.X * MathF.Cos(a) + q.Y * MathF.Sin(a), -q.X * MathF.Sin(a) + q.Y * MathF.Cos(a));
        float k = (r / radii).Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A four-pointed sparkle: two thin diamonds crossed.</summary>
    static float Sparkle(Vector2 p, Vector2 c, float size)
    {
        var q = Vector2.Abs(p - c);
        float a = q.X / size + q.Y / (size * 0.22f) - 1;
        float b = q.Y / size + q.X / (size * 0.22f) - 1;
        return MathF.Min(a, b) * size * 0.2f;
    }

    static Sprite VerticalGradient(string name, Color top, Color bottom)
    {
        const int h = 256;
        var t = new Texture2D(4, h) { name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.Lerp(top, bottom, y / (h - 1f)));
        t.Apply();
        return Sprite.FromTexture(t);
    }
}
