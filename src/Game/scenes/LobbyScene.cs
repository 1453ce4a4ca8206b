/*
 * Builds the lobby scene from nothing each time its definition's build method runs. It lays down
 * music, camera and backdrop, then the header, the controls and the title, and last the managers
 * and the online parts. The header comes early because its text fields are handed to the coin and
 * heart managers and its slots to the shops. The helpers share the one main canvas and open
 * further canvases for panels.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>"Lobby": the header with the player's currencies and hearts; the room below is for the round's start, the ranking and the profile.</summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    /// <summary>
    /// Each read makes a new definition around the same Build method; GameScenes registers one
    /// under Name.
    /// </summary>
    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        // Passed as a function, so the loop is looked up when the music asks for it and not here.
        SceneMusic.Add(() => MusicLoops.Lobby);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#1B1233");

        var canvas = UiKit.Canvas("Canvas");
        var backdrop = GameObject.CreateUi("Backdrop", canvas.transform).AddComponent<Image>();
        backdrop.sprite = HeaderArt.Backdrop;
        // The backdrop fills the canvas, so it must not catch pointer input.
        backdrop.raycastTarget = false;
        UiKit.Rect(backdrop.gameObject).Stretch();

        // A few faint sparkles so the open room below the header is not a flat wall.
        (float x, float y, float size, float alpha)[] sparkles =
            [(-330, -300, 40, 0.14f), (-430, -250, 28, 0.10f), (-250, -130, 18, 0.12f), (380, -60, 34, 0.14f),
             (540, -220, 52, 0.12f), (160, -280, 22, 0.10f), (-590, 190, 24, 0.09f), (600, 170, 30, 0.10f)];
        foreach (var (x, y, size, alpha) in sparkles)
        {
            var s = GameObject.CreateUi("Sparkle", canvas.transform).AddComponent<Image>();
            s.sprite = HeaderArt.BackdropSparkle;
            s.color = new Color(1, 1, 1, alpha);
            s.raycastTarget = false;
            UiKit.Place(s, UiKit.Center, new Vector2(x, y), new Vector2(size, size));
        }

        // Keep the result: the managers and shops below write into its fields.
        var header = LobbyHeaderView.Build(canvas.transform);
        LobbyControls.Build(canvas.transform);

        var title = UiKit.Label(canvas.transform, "Title", "Gemfall", 84, color: UiKit.Accent);
        title.bold = true;
        title.shadow = new Color(0, 0, 0, 0.5f);
        // The title's lower edge is 165 - 55 = 110, exactly where the 64 high hearts line below it
        // begins; that line ends at 46, above the start button's top at 20.
        UiKit.Place(title, UiKit.Center, new Vector2(LobbyOnline.CentreX, 165), new Vector2(580, 110));
        // The period comes from HeartData, so this sentence follows a change to the default.
        var line = UiKit.Label(canvas.transform, "HeartsLine", $"A round costs one heart.\nA heart comes back every {HeartData.DefaultPeriodText}.", 26, color: UiKit.InkSoft);
        UiKit.Place(line, UiKit.Center, new Vector2(LobbyOnline.CentreX, 78), new Vector2(580, 64));

        var coins = new GameObject("TKGameCoinManager").AddComponent<TKGameCoinManager>();
        // The coin manager needs its starting amounts as well as the two header texts it shows
        // them in.
        coins.container = StartingCoins.Asset;
        coins.GoldText = header.GoldText;
        coins.GemText = header.GemText;

        var hearts = new GameObject("TKHeartManager").AddComponent<TKHeartManager>();
        hearts.HeartNumText = header.HeartNumText;
        hearts.HeartTimeText = header.HeartTimeText;
        // Needs the finished header, since the plus buttons are placed in its slots.
        LobbyShops.Build(header);
        LobbyOnline.Build(canvas.transform);
    }
}
