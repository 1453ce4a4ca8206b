using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>"Main": the title screen.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#1B1233");

        var canvas = UiKit.Canvas("Canvas");
        var bg = UiKit.Box(canvas.transform, "Backdrop", Color.Hex("#1B1233"));
        bg.raycastTarget = false;
        UiKit.Rect(bg.gameObject).Stretch();

        var title = UiKit.Label(canvas.transform, "Title", "Gemfall", 120, color: UiKit.Accent);
        title.bold = true;
        title.shadow = new Color(0, 0, 0, 0.5f);
        UiKit.Place(title, UiKit.Center, new Vector2(0, 170), new Vector2(900, 150));

        var tagline = UiKit.Label(canvas.transform, "Tagline", "a sixty-second match-three", 34, color: UiKit.InkSoft);
        UiKit.Place(tagline, UiKit.Center, new Vector2(0, 80), new Vector2(900, 50));

        var status = UiKit.Label(canvas.transform, "StatusLabel", "Press Play to begin", 36);
        UiKit.Place(status, UiKit.Center, new Vector2(0, -250), new Vector2(900, 60));

        var controller = new GameObject("WelcomeController").AddComponent<WelcomeController>();
        controller.statusText = status;

        var play = UiKit.Button(canvas.transform, "PlayButton", "Play", controller.onPlayButton, fontSize: 40);
        UiKit.Place(play, UiKit.Center, new Vector2(0, -40), new Vector2(320, 96));

        var lobby = UiKit.Button(canvas.transform, "LobbyButton", "Lobby", () => World.Scenes.LoadScene(LobbyScene.Name), UiKit.Calm, fontSize: 36);
        UiKit.Place(lobby, UiKit.Center, new Vector2(0, -148), new Vector2(320, 84));
    }
}
