using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The pieces the round's and the lobby's panels are made of, in the look of <see cref="UiKit"/>.</summary>
public static class PanelKit
{
    public static readonly Color Dim = new(0.03f, 0.02f, 0.08f, 0.72f);
    public static readonly Color Card = Color.Hex("#2A1E4A");
    public static readonly Color Track = Color.Hex("#150F2B");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color Neutral = Color.Hex("#5B4B8A");

    /// <summary>
    /// A panel controller of type <typeparamref name="T"/> on an always-active holder, with a hidden
    /// body: a dimmer over the whole screen (it takes the clicks meant for what lies below) and a
    /// rounded card with a title. Children go on <paramref name="card"/>.
    /// </summary>
    public static T Modal<T>(Transform canvas, string objectName, string panelName, Vector2 size, string title, out Image card)
        where T : TKPanelController, new()
    {
        var holder = GameObject.CreateUi(objectName, canvas);
        UiKit.Rect(holder).Stretch();
        var body = GameObject.CreateUi(objectName + "Body", holder.transform);
        UiKit.Rect(body).Stretch();
        var dimmer = UiKit.Box(body.transform, "Dimmer", Dim);
        UiKit.Rect(dimmer.gameObject).Stretch();

        var edge = UiKit.Box(body.transform, "CardEdge", UiKit.PanelEdge, 30);
        UiKit.Place(edge, UiKit.Center, Vector2.Zero, size + new Vector2(8, 8));
        card = UiKit.Box(body.transform, "Card", Card, 26);
        UiKit.Place(card, UiKit.Center, Vector2.Zero, size);

        var heading = UiKit.Label(card.transform, "Title", title, 46, color: UiKit.Accent);
        heading.bold = true;
        heading.shadow = new Color(0, 0, 0, 0.45f);
        UiKit.Place(heading, UiKit.Top, new Vector2(0, -22), new Vector2(size.X - 60, 64));

        body.SetActive(false);
        var controller = holder.AddComponent<T>();
        controller.PanelName = panelName;
        controller.panel = body;
        return controller;
    }

    /// <summary>A bar that fills from the left: a dark rounded track with a coloured fill driven by the slider.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var track = UiKit.Box(parent, name, Track, size.Y / 2);
        track.raycastTarget = false;
        UiKit.Place(track, anchor, position, size);
        var area = GameObject.CreateUi("FillArea", track.transform);
        UiKit.Rect(area).Stretch(4, 4, 4, 4);
        var bar = UiKit.Box(area.transform, "Fill", fill, (size.Y - 8) / 2);
        bar.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = UiKit.Rect(bar.gameObject);
        slider.value = 1f;
        return slider;
    }

    /// <summary>A picture in its rectangle (an icon).</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        var go = GameObject.CreateUi(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        UiKit.Place(img, anchor, position, new Vector2(size, size));
        return img;
    }

    /// <summary>A round button showing an icon; its image is the button's target, so its sprite can be swapped.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Color color, Action? onClick, Vector2 anchor, Vector2 position, float size)
    {
        var disc = UiKit.Box(parent, name, color, size / 2);
        UiKit.Place(disc, anchor, position, new Vector2(size, size));
        var glyph = Icon(disc.transform, "Icon", icon, UiKit.Center, Vector2.Zero, size * 0.5f);
        var b = disc.gameObject.AddComponent<Button>();
        b.targetGraphic = glyph;
        b.onClick.AddListener(UiKit.PressSound);
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal pair: an icon and a number beside it, on a soft pill.</summary>
    public static Text Counter(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float width = 190)
    {
        var pill = UiKit.Box(parent, name, new Color(0, 0, 0, 0.32f), 26);
        pill.raycastTarget = false;
        UiKit.Place(pill, anchor, position, new Vector2(width, 52));
        Icon(pill.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(8, 0), 40);
        var value = UiKit.Label(pill.transform, "Value", "0", 32);
        value.bold = true;
        UiKit.Rect(value.gameObject).Stretch(52, 4, 12, 4);
        return value;
    }
}
