/*
 * Builds the screen shown between two scenes: a ring and a bar for the progress, a title and one
 * tip. Nothing here loads or animates. Build only lays the parts out and passes the ring and the
 * bar to a TKLoadingManager, which it creates last because both have to exist by then.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>"Loading": every change of scene passes here; it loads the next scene in the background and shows how far it got.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    static readonly string[] Tips =
    [
        "Four in a row leaves a line gem behind.",
        "An L or a T shape makes a blast gem.",
        "Five in a row makes a rainbow gem.",
        "Quick matches keep the combo going: every batch counts more.",
        "When time is up, your special gems still fire: Last Pang!",
    ];

    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = Color.Hex("#1B1233");
        var canvas = UiKit.Canvas("Canvas");
        var bg = GameObject.CreateUi("Backdrop", canvas.transform).AddComponent<Image>();
        bg.sprite = HeaderArt.Backdrop; // the lobby's backdrop: the screens around a round share one look
        bg.raycastTarget = false;
        UiKit.Rect(bg.gameObject).Stretch();

        PanelKit.Icon(canvas.transform, "RingTrack", RoundArt.CountdownRingTrack, UiKit.Center, new Vector2(0, 90), 170);
        // Same place and size as the track made just before it, so the filled part covers the
        // track as it grows.
        var ring = PanelKit.Icon(canvas.transform, "ProgressRing", RoundArt.CountdownRing, UiKit.Center, new Vector2(0, 90), 170);
        ring.color = UiKit.Accent;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // Ring and bar both start empty, so no progress shows before the manager has reported any.
        ring.fillAmount = 0;
        PanelKit.Icon(canvas.transform, "Gem", RoundArt.GemIcon, UiKit.Center, new Vector2(0, 90), 84);

        var title = UiKit.Label(canvas.transform, "LoadingText", "Loading...", 54, color: UiKit.Ink);
        title.bold = true;
        UiKit.Place(title, UiKit.Center, new Vector2(0, -40), new Vector2(700, 70));

        var bar = PanelKit.Bar(canvas.transform, "ProgressBar", UiKit.Center, new Vector2(0, -115), new Vector2(640, 30), UiKit.Accent);
        bar.value = 0;

        // Picked once per build from the running frame count, which varies from visit to visit:
        // frame 1203 gives 1203 % 5 = 3, the fourth tip.
        var tip = UiKit.Label(canvas.transform, "Tip", Tips[Time.frameCount % Tips.Length], 28, color: UiKit.InkSoft);
        UiKit.Place(tip, UiKit.Bottom, new Vector2(0, 60), new Vector2(1100, 50));

        var manager = new GameObject("TKLoadingManager").AddComponent<TKLoadingManager>();
        manager.slider = bar;
        manager.processBar = ring;
    }
}
