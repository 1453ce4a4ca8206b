/*
 * Builds the whole advert in one pass when AdvertOverlay calls it; GameScenes.RegisterAll hooks
 * Build up as the overlay's content. It keeps no changing state of its own: it creates the images
 * and labels under the given root and hands the overlay the ones that change while the advert
 * runs, from the bobbing gems to the countdown and the close button. The overlay's testMode is
 * read during the build, so it has to be set beforehand.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Lays out our house advert for Gemfall on the overlay's canvas: what a designer would build once.</summary>
internal static class HouseAdvertView
{
    /// <summary>
    /// Colours from left to right. Build slips the rainbow gem in after the first half, so the
    /// count must stay even for that gem to sit at the top of the arc.
    /// </summary>
    static readonly GemColor[] Arc = [GemColor.Green, GemColor.Yellow, GemColor.Red, GemColor.Purple, GemColor.Orange, GemColor.Blue];

    public static void Build(AdvertOverlay overlay, Transform root)
    {
        var back = GameObject.CreateUi("AdBackdrop", root).AddComponent<Image>();
        back.sprite = AdArt.Backdrop;
        back.raycastTarget = true; // swallows every press aimed at the game underneath
        UiKit.Rect(back.gameObject).Stretch();

        // the six colours in an arc over the title, the rainbow gem at its top, each bobbing a little out of step
        for (int i = 0; i <= Arc.Length; i++)
        {
            // Six colours make seven places, i = 0 to 6, with the rainbow at 3. Places after it
            // read one index back, so i = 4 takes Arc[3] (purple) and i = 6 takes Arc[5] (blue),
            // which stays inside the array.
            bool rainbow = i == Arc.Length / 2;
            var (color, type) = rainbow ? (GemColor.None, GemType.RainbowGem) : (Arc[i < Arc.Length / 2 ? i : i - 1], GemType.Normal);
            // The angle runs from 0.88 pi at the left to 0.12 pi at the right, passing 0.5 pi,
            // straight up, at i = 3.
            float a = MathF.PI * (0.88f - 0.76f * i / Arc.Length);
            var gem = GameObject.CreateUi("AdGem" + i, root).AddComponent<Image>();
            gem.sprite = BoardArt.Gem(color, type);
            gem.raycastTarget = false;
            float size = rainbow ? 124 : 100;
            // An ellipse around (0, 50) with radii 360 and 160: the first gem lands near (-335,
            // 109), the rainbow at (0, 210).
            UiKit.Place(gem, UiKit.Center, new Vector2(MathF.Cos(a) * 360f, 50f + MathF.Sin(a) * 160f), new Vector2(size, size));
            overlay.AddBobbing(gem.rectTransform);
        }

        var title = UiKit.Label(root, "AdTitle", "Gemfall", 150, color: UiKit.Accent);
        title.bold = true;
        title.shadow = new Color(0.1f, 0, 0.2f, 0.6f);
        UiKit.Place(title, UiKit.Center, new Vector2(0, 20), new Vector2(900, 170));

        var tagline = UiKit.Label(root, "AdTagline", "Sixty seconds. Six colours. One best score.", 38, color: UiKit.Ink);
        tagline.shadow = new Color(0, 0, 0, 0.5f);
        UiKit.Place(tagline, UiKit.Center, new Vector2(0, -85), new Vector2(1000, 56));

        var ribbon = UiKit.Box(root, "AdRibbon", UiKit.Good, 34);
        ribbon.raycastTarget = false;
        UiKit.Place(ribbon, UiKit.Center, new Vector2(0, -185), new Vector2(560, 76));
        var ribbonText = UiKit.Label(ribbon.transform, "AdRibbonText", "Beat your best this week!", 34);
        ribbonText.bold = true;
        ribbonText.shadow = new Color(0, 0, 0, 0.35f);
        UiKit.Rect(ribbonText.gameObject).Stretch(16, 6, 16, 6);

        var footer = UiKit.Label(root, "AdFooter", "Match three or more. Chain the blasts. Climb the weekly ranking.", 26, color: UiKit.InkSoft);
        UiKit.Place(footer, UiKit.Bottom, new Vector2(0, 34), new Vector2(1100, 40));

        // "Test ad" in test mode, so that nobody mistakes it for a paid placement
        var badge = UiKit.Box(root, "AdBadge", overlay.testMode ? UiKit.Accent : new Color(1, 1, 1, 0.18f), 16);
        badge.raycastTarget = false;
        // "Test ad" needs the wider box; the height is the same in both modes.
        UiKit.Place(badge, UiKit.TopLeft, new Vector2(28, -28), new Vector2(overlay.testMode ? 170 : 90, 50));
        overlay.badgeText = UiKit.Label(badge.transform, "AdBadgeText", overlay.testMode ? "Test ad" : "Ad", 30,
            color: overlay.testMode ? Color.Hex("#2A1300") : UiKit.Ink);
        overlay.badgeText.bold = true;
        UiKit.Rect(overlay.badgeText.gameObject).Stretch(8, 4, 8, 4);

        var ringBack = UiKit.Box(root, "AdCountdown", new Color(0, 0, 0, 0.55f), 44);
        ringBack.raycastTarget = false;
        UiKit.Place(ringBack, UiKit.TopRight, new Vector2(-28, -28), new Vector2(88, 88));
        var ring = GameObject.CreateUi("AdCountdownRing", ringBack.transform).AddComponent<Image>();
        ring.sprite = AdArt.Ring;
        ring.color = UiKit.Accent;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.raycastTarget = false;
        UiKit.Rect(ring.gameObject).Stretch();
        overlay.countdownRing = ring;
        // Ring and text are children of this disc, so switching the one object off hides the
        // entire countdown.
        overlay.countdown = ringBack.gameObject;
        overlay.countdownText = UiKit.Label(ringBack.transform, "AdCountdownText", "", 34);
        overlay.countdownText.bold = true;
        UiKit.Rect(overlay.countdownText.gameObject).Stretch();

        var skip = UiKit.Button(root, "AdSkipButton", "Skip", overlay.Skip, new Color(0, 0, 0, 0.65f), 30);
        // The countdown disc takes the 28 to 116 units from the right edge, so an offset of 136
        // leaves a gap of 20.
        UiKit.Place(skip, UiKit.TopRight, new Vector2(-136, -40), new Vector2(190, 64));
        overlay.skipButton = skip;
        overlay.skipCaption = skip.GetComponentInChildren<Text>();

        var close = GameObject.CreateUi("AdCloseButton", root).AddComponent<Image>();
        close.sprite = AdArt.Close;
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        closeButton.onClick.AddListener(overlay.Close);
        UiKit.Place(close, UiKit.TopRight, new Vector2(-28, -28), new Vector2(88, 88));
        overlay.closeButton = closeButton;
        // It has the same corner and size as the countdown disc, so it starts hidden and the
        // overlay holds references to both.
        close.gameObject.SetActive(false);
    }
}
