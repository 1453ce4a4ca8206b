using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Builds the widgets of the scenes with one look: what a scene editor's prefabs would give.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#FFFFFF");
    public static readonly Color InkSoft = Color.Hex("#D9D2F2");
    public static readonly Color Panel = Color.Hex("#2A1E4ADD");
    public static readonly Color PanelEdge = Color.Hex("#6B56B8");
    public static readonly Color Accent = Color.Hex("#FFB938");
    public static readonly Color AccentDark = Color.Hex("#E07B12");
    public static readonly Color Good = Color.Hex("#43C76E");
    public static readonly Color Calm = Color.Hex("#4C8DFF");

    /// <summary>A screen-space canvas covering the window.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUi(name);
        go.AddComponent<Gemfall.Engine.Canvas>().sortingOrder = sortingOrder;
        ((RectTransform)go.transform).Stretch();
        return go;
    }

    public static RectTransform Rect(GameObject go) => (RectTransform)go.transform;

    /// <summary>A plain-colour rectangle, rounded when <paramref name="radius"/> is given.</summary>
    public static Image Box(Transform parent, string name, Color color, float radius = 0)
    {
        var go = GameObject.CreateUi(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size = 28, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = GameObject.CreateUi(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? Ink;
        return t;
    }

    /// <summary>A rounded button with a caption; the object carries the button's name for scripts and tests.</summary>
    public static Button Button(Transform parent, string name, string caption, Action? onClick, Color? color = null, float fontSize = 30)
    {
        var img = Box(parent, name, color ?? Accent, 18);
        var b = img.gameObject.AddComponent<Gemfall.Engine.Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(PressSound);
        if (onClick is not null) b.onClick.AddListener(onClick);
        var label = Label(img.transform, "Caption", caption, fontSize);
        label.bold = true;
        label.shadow = new Color(0, 0, 0, 0.35f);
        Rect(label.gameObject).Stretch(8, 4, 8, 4);
        return b;
    }

    /// <summary>Every button of the kit clicks; one shared action, so buttons copied from templates keep it.</summary>
    public static readonly Action PressSound = static () => GameSound.Play(SoundCue.Button);

    public static T Place<T>(T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        ((RectTransform)c.transform).Place(anchor, position, size);
        return c;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}
