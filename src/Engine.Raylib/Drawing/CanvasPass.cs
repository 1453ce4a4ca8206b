using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Draws a canvas's widgets in hierarchy order (depth first, later on top), scaled from the 1280 x 720
/// layout to the view. A vertical list clips its rows; a pressed or disabled button tints its graphic.
/// </summary>
internal sealed class CanvasPass(ImagePainter images, TextRenderer texts, ClipStack clips)
{
    static readonly Color Pressed = new(0.75f, 0.75f, 0.75f);
    static readonly Color Disabled = new(0.6f, 0.6f, 0.6f, 0.75f);

    Dictionary<Image, Button> _buttons = null!;
    float _scale, _windowHeight;
    Rect _viewport;
    // hashing instead of drawing: the same walk gives the frame cache its key
    bool _hashing;
    HashCode _hash;

    public void Draw(Canvas canvas, Dictionary<Image, Button> buttonsByGraphic)
    {
        _hashing = false;
        Walk(canvas, buttonsByGraphic);
    }

    /// <summary>Adds everything <see cref="Draw"/> would draw the canvas from, and nothing is drawn.</summary>
    public void AddTo(ref HashCode h, Canvas canvas, Dictionary<Image, Button> buttonsByGraphic)
    {
        _hashing = true;
        _hash = h;
        Walk(canvas, buttonsByGraphic);
        h = _hash;
    }

    void Walk(Canvas canvas, Dictionary<Image, Button> buttonsByGraphic)
    {
        _buttons = buttonsByGraphic;
        _viewport = Screen.viewport;
        _scale = _viewport.height / Canvas.ReferenceHeight;
        _windowHeight = Screen.height;
        Visit(canvas.transform, isRoot: true, textScale: 1f);
    }

    void Visit(Transform t, bool isRoot, float textScale)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is not null) return; // a nested canvas is drawn in its own turn
        textScale *= MathF.Abs(t.localScale.Y);
        bool clipped = false;
        if (t is RectTransform rt)
        {
            var rect = ToWindow(rt.canvasRect);
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image { isActiveAndEnabled: true } img:
                        if (_hashing) ImagePainter.AddTo(ref _hash, img, rect, _scale, Tint(img));
                        else images.Draw(img, rect, _scale, Tint(img));
                        break;
                    case Text { isActiveAndEnabled: true } text:
                        var color = Colors.ToRaylib(text.color);
                        var shadow = Colors.ToRaylib(text.shadow * new Color(1, 1, 1, text.color.a));
                        if (_hashing) TextRenderer.AddTo(ref _hash, text, rect, _scale * textScale, color, shadow);
                        else texts.Draw(text, rect, _scale * textScale, color, shadow);
                        break;
                    case VerticalList { isActiveAndEnabled: true } when !clipped:
                        if (_hashing) HashParts.Add(ref _hash, rect);
                        else clips.Push(rect);
                        clipped = true;
                        break;
                }
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], isRoot: false, textScale);
        if (clipped && !_hashing) clips.Pop();
        else if (clipped) _hash.Add(0); // the clip's end
    }

    RlColor Tint(Image img)
    {
        var c = img.color;
        if (_buttons.TryGetValue(img, out var b))
        {
            if (!b.interactable) c *= Disabled;
            else if (b.isPressed) c *= Pressed;
        }
        return Colors.ToRaylib(c);
    }

    /// <summary>Canvas units (origin bottom-left) to window pixels (origin top-left).</summary>
    Rectangle ToWindow(Rect r) => new(
        _viewport.x + r.x * _scale,
        _windowHeight - (_viewport.y + (r.y + r.height) * _scale),
        r.width * _scale,
        r.height * _scale);
}
