/*
 * Builds the bar across the top of the lobby and returns the LobbyHeader that sits on it, with its
 * texts and slots assigned. Build makes the three pills first, then places a value text and an
 * empty slot inside each, since both are positioned from the pill's own edges. The texts hold
 * placeholders until something writes to the header's fields. The widths inside a pill depend on
 * one another, so moving one part means checking its neighbours.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Lays out the lobby's header: the bar, the three pills with their icons and the slots the shops fill.</summary>
public static class LobbyHeaderView
{
    /// <summary>
    /// PillWidth and PillHeight measure the face alone; the outline adds 2 on each side.
    /// </summary>
    const float PillWidth = 300, PillHeight = 60, Gap = 28, IconOverhang = 14;

    static readonly Color Bar = Color.Hex("#0D0820E6");
    static readonly Color BarEdge = Color.Hex("#6B56B880");
    static readonly Color PillFace = Color.Hex("#1A1138");
    static readonly Color PillEdge = Color.Hex("#5B47A0");
    static readonly Color Timer = Color.Hex("#2A1E4A");

    /// <summary>Builds the header across the top of <paramref name="canvas"/>; the left end stays free for the profile.</summary>
    public static LobbyHeader Build(Transform canvas)
    {
        var bar = UiKit.Box(canvas, "Header", Bar);
        bar.raycastTarget = false;
        var rect = UiKit.Rect(bar.gameObject);
        // Anchored to both top corners, so a sizeDelta.x of 0 means the full width of the canvas,
        // whatever that is; only the height is fixed.
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(0, LobbyHeader.Height);
        var edge = UiKit.Box(bar.transform, "HeaderEdge", BarEdge);
        edge.raycastTarget = false;
        var edgeRect = UiKit.Rect(edge.gameObject);
        // The same trick along the bar's lower edge: full width, 3 units high.
        edgeRect.anchorMin = Vector2.Zero;
        edgeRect.anchorMax = new Vector2(1, 0);
        edgeRect.pivot = new Vector2(0.5f, 0);
        edgeRect.sizeDelta = new Vector2(0, 3);

        var header = bar.gameObject.AddComponent<LobbyHeader>();
        // Centred on the bar; the icons overlap the pills' left ends, so the row sits a little right of the middle.
        float step = PillWidth + Gap;
        // The step is 300 + 28 = 328, which puts the pill centres at 335, 7 and -321. Counting the
        // icon that sticks out on the left, the row reaches from -487 to 487 and is centred after
        // all.
        var gem = Pill(bar.transform, "GemPill", HeaderArt.Gem, step + IconOverhang / 2);
        var gold = Pill(bar.transform, "GoldPill", HeaderArt.Coin, IconOverhang / 2);
        var heart = Pill(bar.transform, "HeartPill", HeaderArt.Heart, -step + IconOverhang / 2);

        header.GemText = Value(gem, "GemText", "0", 66, 170);
        header.GoldText = Value(gold, "GoldText", "0", 66, 170);
        // Narrower than the other two because the time chip shares this pill: the text ends at 62
        // + 86 = 148, the chip covers 154 to 236, and the slot begins at 250.
        header.HeartNumText = Value(heart, "HeartNumText", "MAX", 62, 86);

        var chip = UiKit.Box(heart, "HeartTimeChip", Timer, 16);
        chip.raycastTarget = false;
        UiKit.Place(chip, new Vector2(0, 0.5f), new Vector2(154, 0), new Vector2(82, 38));
        header.HeartTimeText = UiKit.Label(chip.transform, "HeartTimeText", "-:--", 26, color: UiKit.InkSoft);
        UiKit.Rect(header.HeartTimeText.gameObject).Stretch(4, 2, 4, 2);

        header.GemPlusSlot = Slot(gem, "GemPlusSlot");
        header.GoldPlusSlot = Slot(gold, "GoldPlusSlot");
        header.HeartPlusSlot = Slot(heart, "HeartPlusSlot");
        return header;
    }

    /// <summary>A rounded pill with an outline and its icon overlapping the left end; its centre is <paramref name="x"/> from the middle of the bar.</summary>
    static Transform Pill(Transform bar, string name, Sprite icon, float x)
    {
        // The outline is a larger box behind the face, 304 by 64 against 300 by 60. Its radius is
        // larger by the same 2, so the border keeps an even width around the round ends.
        var outline = UiKit.Box(bar, name, PillEdge, PillHeight / 2 + 2);
        outline.raycastTarget = false;
        var rect = UiKit.Rect(outline.gameObject);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(x, 0);
        rect.sizeDelta = new Vector2(PillWidth + 4, PillHeight + 4);
        var face = UiKit.Box(outline.transform, "Face", PillFace, PillHeight / 2);
        face.raycastTarget = false;
        UiKit.Rect(face.gameObject).Stretch(2, 2, 2, 2);

        var image = GameObject.CreateUi("Icon", outline.transform).AddComponent<Image>();
        image.sprite = icon;
        image.preserveAspect = true;
        image.raycastTarget = false;
        // The -14 equals IconOverhang, which Build uses to centre the row; change them together.
        // The icon spans -14 to 66, and 66 is where the gem and gold values start.
        UiKit.Place(image, new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(80, 80));
        return outline.transform;
    }

    static Text Value(Transform pill, string name, string text, float left, float width)
    {
        var label = UiKit.Label(pill, name, text, 34, TextAnchor.MiddleLeft);
        label.bold = true;
        label.shadow = new Color(0, 0, 0, 0.45f);
        UiKit.Place(label, new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(width, 50));
        return label;
    }

    /// <summary>
    /// An empty rectangle with no image, 8 units in from the pill's right end; whatever is put into
    /// it has 46 by 46 to fill.
    /// </summary>
    static RectTransform Slot(Transform pill, string name)
    {
        var slot = UiKit.Rect(GameObject.CreateUi(name, pill));
        return slot.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(46, 46));
    }
}
