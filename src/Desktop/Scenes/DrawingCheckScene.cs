using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// "DrawingCheck": one of everything the window draws, at known places, for people and the window
/// tests to look at. Left half: world sprites (depth, ties, rotation, flip, pivot, tint, a repainted texture). Right half:
/// canvas widgets (nine-slice, fills, rounded box, text alignment, lines, best fit, a clipped list,
/// button tints, a pulsing label) and canvases in sorting order.
/// </summary>
public static class DrawingCheckScene
{
    public const string Name = "DrawingCheck";

    public static SceneDefinition Definition => new(Name, Build);

    public static readonly Color Far = Color.Hex("#2F6BFF"), Near = Color.Hex("#FF3B3B"), Middle = Color.Hex("#2ECC71");
    public static readonly Color Fill = Color.Hex("#FF8A00"), ListRow = Color.Hex("#8E7CFF"), Behind = Color.Hex("#00E5FF");
    public static readonly Color Before = Color.Hex("#FF00FF"), After = Color.Hex("#00FF80");

    static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = 5; // 72 pixels per unit in a 1280 x 720 window
        camera.backgroundColor = Color.Hex("#20242C");

        // depth: the green square is made last but lies between the other two; the two farthest are
        // static, so they come through the window's static layer and the red one is drawn over it
        Square("Far", Far, new Vector3(-6.5f, 2.5f, 5f)).isStatic = true;
        Square("Near", Near, new Vector3(-5.5f, 1.5f, 1f));
        Square("Middle", Middle, new Vector3(-6f, 2f, 3f)).isStatic = true;
        // equal depth: the larger sorting order is drawn on top, whatever the creation order
        Square("TieOnTop", Color.white, new Vector3(-3f, 2.5f, 2f)).sortingOrder = 1;
        Square("TieBelow", Color.gray, new Vector3(-2.5f, 2f, 2f));

        var arrow = Sprite.FromTexture(CheckArt.ArrowRight(64, Color.white));
        var up = Renderer("ArrowUp", arrow, new Vector3(-6.5f, -1.5f, 0), Color.Hex("#FFD23F"));
        up.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // counter-clockwise: points up
        var left = Renderer("ArrowLeft", arrow, new Vector3(-4.5f, -1.5f, 0), Color.Hex("#FFD23F"));
        left.transform.localScale = new Vector3(-1, 1, 1);
        // pivot at the bottom-left corner: the sprite grows up and right from its position
        var corner = Sprite.Create(CheckArt.Solid(32, Color.white), new Rect(0, 0, 32, 32), Vector2.Zero, 32);
        Renderer("Pivoted", corner, new Vector3(-2.5f, -2f, 0), Color.Hex("#B565FF"));
        // repainted after 0.3 s: the window must notice the texture's new version and upload it again
        var repainted = Renderer("Repainted", Engine.Sprite.FromTexture(CheckArt.Solid(16, Before)), new Vector3(-6f, -3.8f, 0), Color.white);
        var painter = repainted.gameObject.AddComponent<TextureRepainter>();
        painter.Texture = repainted.sprite!.texture;
        painter.To = After;

        new GameObject("Beeps").AddComponent<BeepBurst>(); // overlapping plays of one clip

        BuildCanvas();
    }

    static SpriteRenderer Square(string name, Color c, Vector3 at) =>
        Renderer(name, Engine.Sprite.FromTexture(CheckArt.Solid(16, Color.white)), at, c, scale: 1.5f);

    static SpriteRenderer Renderer(string name, Sprite sprite, Vector3 at, Color tint, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = tint;
        return r;
    }

    static void BuildCanvas()
    {
        var canvas = UiKit.Canvas("Canvas").transform;
        var bottomLeft = Vector2.Zero;

        // nine-slice: an 8-pixel frame keeps its width however big the panel
        var panel = Img(canvas, "Sliced", Engine.Sprite.Create(CheckArt.Framed(32, 8, Color.Hex("#3A2E6E"), Color.Hex("#C9C2F0")),
            new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8)), bottomLeft, new Vector2(680, 540), new Vector2(260, 150));
        panel.type = ImageType.Sliced;

        var rounded = UiKit.Box(canvas, "Rounded", Color.Hex("#43C76E"), 24);
        UiKit.Place(rounded, bottomLeft, new Vector2(960, 540), new Vector2(280, 150));

        // fills: a bar from the left, from the bottom, and two sweeps clockwise from the top
        var checker = Engine.Sprite.FromTexture(CheckArt.Checker(64, 8, Color.white, Color.Hex("#FF8A00")));
        Filled(canvas, "FillHorizontal", null, FillMethod.Horizontal, 0.5f, new Vector2(680, 420));
        Filled(canvas, "FillVertical", checker, FillMethod.Vertical, 0.5f, new Vector2(800, 420));
        Filled(canvas, "FillRadialQuarter", null, FillMethod.Radial360, 0.25f, new Vector2(920, 420));
        Filled(canvas, "FillRadialMost", checker, FillMethod.Radial360, 0.625f, new Vector2(1040, 420));
        var full = Filled(canvas, "SpriteSimple", checker, FillMethod.Horizontal, 1f, new Vector2(1160, 420));
        full.type = ImageType.Simple;

        // text: the nine alignments in one box
        var grid = UiKit.Box(canvas, "AlignBox", Color.Hex("#2A3140"));
        UiKit.Place(grid, bottomLeft, new Vector2(680, 230), new Vector2(300, 170));
        foreach (TextAnchor a in Enum.GetValues<TextAnchor>())
        {
            var label = UiKit.Label(grid.transform, "Align" + a, Short(a), 24, a, Color.Hex("#FFE08A"));
            label.bestFit = false;
            UiKit.Rect(label.gameObject).Stretch(6, 4, 6, 4);
        }

        var lines = UiKit.Label(canvas, "Lines", "Line one\r\nLine two\n× … ♥ ★", 26, TextAnchor.UpperLeft);
        UiKit.Place(lines, bottomLeft, new Vector2(1000, 290), new Vector2(260, 110));
        var fit = UiKit.Label(canvas, "BestFit", "This sentence is far too long for its box", 40, TextAnchor.MiddleLeft, Color.Hex("#9BE7FF"));
        fit.minFontSize = 8;
        UiKit.Place(fit, bottomLeft, new Vector2(1000, 230), new Vector2(260, 50));

        // a list with more rows than fit: rows outside it are clipped
        var listBox = UiKit.Box(canvas, "List", Color.Hex("#151820"));
        UiKit.Place(listBox, bottomLeft, new Vector2(680, 40), new Vector2(240, 170));
        var list = listBox.gameObject.AddComponent<VerticalList>();
        for (int i = 0; i < 8; i++)
        {
            var row = UiKit.Box(listBox.transform, "Row" + i, ListRow, 6);
            UiKit.Rect(row.gameObject).sizeDelta = new Vector2(0, 36);
            var caption = UiKit.Label(row.transform, "Caption", "Row " + (i + 1), 22);
            UiKit.Rect(caption.gameObject).Stretch();
        }
        list.scroll = 20;

        var normal = UiKit.Button(canvas, "NormalButton", "Press me", null, fontSize: 28);
        UiKit.Place(normal, bottomLeft, new Vector2(940, 130), new Vector2(150, 64));
        var disabled = UiKit.Button(canvas, "DisabledButton", "Disabled", null, fontSize: 28);
        disabled.interactable = false;
        UiKit.Place(disabled, bottomLeft, new Vector2(1100, 130), new Vector2(150, 64));

        var combo = UiKit.Label(canvas, "Pulse", "Combo x3", 34, color: UiKit.Accent);
        combo.bold = true;
        UiKit.Place(combo, bottomLeft, new Vector2(940, 40), new Vector2(310, 70));
        var animator = combo.gameObject.AddComponent<Animator>();
        animator.pulseParameter = "ComboWarning";
        animator.SetBool("ComboWarning", true);

        // canvases by sorting order: made after the main one but drawn under it, and one drawn over it
        var under = UiKit.Canvas("UnderCanvas", sortingOrder: -1).transform;
        UiKit.Place(UiKit.Box(under, "Behind", Behind), bottomLeft, new Vector2(660, 520), new Vector2(300, 190));
        var over = UiKit.Canvas("OverCanvas", sortingOrder: 1).transform;
        var badge = UiKit.Label(over, "Badge", "on top", 30, color: Color.white);
        badge.bold = true;
        badge.shadow = new Color(0, 0, 0, 0.8f);
        UiKit.Place(badge, bottomLeft, new Vector2(1000, 600), new Vector2(200, 60));
    }

    static Image Img(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = UiKit.Box(parent, name, Color.white);
        img.sprite = sprite;
        UiKit.Place(img, anchor, pos, size);
        return img;
    }

    static Image Filled(Transform parent, string name, Sprite? sprite, FillMethod method, float amount, Vector2 pos)
    {
        var img = Img(parent, name, sprite, Vector2.Zero, pos, new Vector2(100, 100));
        if (sprite is null) img.color = Fill;
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        return img;
    }

    /// <summary>"UL" for UpperLeft, "MC" for MiddleCenter, ...</summary>
    static string Short(TextAnchor a)
    {
        var s = a.ToString();
        return $"{s[0]}{s[s.IndexOfAny(['L', 'C', 'R'], 1)]}";
    }
}
