using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The round's target on the cover above the board (the plate that hides refilling gems), and the
/// result screen's "New best this week!" banner.
/// </summary>
public static class RoundTargetView
{
    /// <summary>Over the board's header plate, in the HUD's 1280 x 720 layout.</summary>
    public static RoundTarget Build(Transform hud)
    {
        var glow = UiKit.Box(hud, "TargetGlow", new Color(1f, 0.73f, 0.22f, 0.22f), 14);
        glow.raycastTarget = false;
        UiKit.Place(glow, UiKit.Top, new Vector2(0, -18), new Vector2(570, 58));
        var text = UiKit.Label(hud, "TargetText", "", 30, color: UiKit.Accent);
        text.bold = true;
        text.shadow = new Color(0, 0, 0, 0.5f);
        UiKit.Place(text, UiKit.Top, new Vector2(0, -18), new Vector2(560, 58));
        var target = text.gameObject.AddComponent<RoundTarget>();
        target.targetText = text;
        target.beatenGlow = glow.gameObject;
        return target;
    }

    /// <summary>Between the title and the result card.</summary>
    public static NewBestBanner Banner(Transform canvas)
    {
        var edge = UiKit.Box(canvas, "NewBestBanner", UiKit.Accent, 26);
        edge.raycastTarget = false;
        UiKit.Place(edge, UiKit.Top, new Vector2(0, -132), new Vector2(520, 64));
        var fill = UiKit.Box(edge.transform, "Fill", Color.Hex("#3A2C66"), 22);
        fill.raycastTarget = false;
        UiKit.Place(fill, UiKit.Center, Vector2.Zero, new Vector2(510, 54));
        var text = UiKit.Label(edge.transform, "NewBestText", RoundTarget.BeatenWeekText, 36, color: UiKit.Accent);
        text.bold = true;
        UiKit.Place(text, UiKit.Center, Vector2.Zero, new Vector2(500, 54));
        var banner = new GameObject("NewBest").AddComponent<NewBestBanner>();
        banner.banner = edge.gameObject;
        return banner;
    }
}
