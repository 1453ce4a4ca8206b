using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// "AlreadyOpen": what a second start on a profile in use shows instead of the game. It reads and
/// writes nothing of the profile; its one button closes the window.
/// </summary>
public static class AlreadyOpenScene
{
    public const string Name = "AlreadyOpen";

    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Color.Hex("#1B1433");

        var canvas = UiKit.Canvas("Canvas").transform;
        var panel = UiKit.Box(canvas, "AlreadyOpenPanel", UiKit.Panel, 28);
        UiKit.Place(panel, UiKit.Center, Vector2.Zero, new Vector2(820, 320));

        var title = UiKit.Label(panel.transform, "Message", ProfileLock.AlreadyOpenMessage, 40, color: UiKit.Accent);
        title.bold = true;
        UiKit.Place(title, UiKit.Top, new Vector2(0, -40), new Vector2(760, 70));

        var hint = UiKit.Label(panel.transform, "Hint", ProfileLock.SecondProfileHint, 26, color: UiKit.InkSoft);
        UiKit.Place(hint, UiKit.Center, new Vector2(0, 25), new Vector2(760, 60));

        var close = UiKit.Button(panel.transform, "CloseButton", "Close", Application.Quit);
        UiKit.Place(close, UiKit.Bottom, new Vector2(0, 50), new Vector2(220, 72));
        panel.gameObject.AddComponent<SceneBackKey>().back = Application.Quit; // Escape: as "Close"
    }
}
