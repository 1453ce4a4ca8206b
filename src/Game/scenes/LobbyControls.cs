/*
 * Builds the lobby's play, options and quit controls out of UI objects whose clicks go straight to
 * controller methods. Build makes the MainController first, because the start button and the
 * today's board view both need it, and then puts the panels on a canvas of their own. It ends by
 * calling QuitPanel, which is public and needs only a parent transform. Positions are measured
 * from LobbyOnline.CentreX, so the buttons move with the column widths set there.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby's ways into a round: the start button (one heart) and, beside it, today's board; the
/// options, the quit question on the back key, and the window fit when the lobby opens.
/// </summary>
public static class LobbyControls
{
    public const string QuitPanelName = "QuitPanel";

    public static void Build(Transform canvas)
    {
        new GameObject("ResolutionManager").AddComponent<ResolutionManager>();
        var controller = new GameObject("MainController").AddComponent<MainController>();

        var start = UiKit.Button(canvas, "StartButton", "Play", controller.loadGameScene, UiKit.Accent, 46);
        // CentreX is -42, so this button is centred at -194 and today's board at 110, an equal 152
        // to either side.
        UiKit.Place(start, UiKit.Center, new Vector2(LobbyOnline.CentreX - 152, -40), new Vector2(290, 120));
        TodaysBoardView.Build(canvas, new Vector2(LobbyOnline.CentreX + 152, -40), controller);
        var caption = start.GetComponentInChildren<Text>()!;
        // The bottom inset of 34 keeps the caption above the price strip.
        UiKit.Rect(caption.gameObject).Stretch(8, 34, 8, 4);
        var price = GameObject.CreateUi("Price", start.transform);
        UiKit.Rect(price).Stretch();
        // The price is plain text, as is the sentence in LobbyScene's HeartsLine, so a change of
        // cost has to reach both.
        var cost = UiKit.Label(price.transform, "Cost", "1", 26, TextAnchor.MiddleLeft);
        cost.bold = true;
        UiKit.Place(cost, UiKit.Bottom, new Vector2(22, 12), new Vector2(40, 30));
        PanelKit.Icon(price.transform, "CostHeart", RoundArt.HeartIcon, UiKit.Bottom, new Vector2(-10, 12), 28);
        var next = UiKit.Label(start.transform, "NextHeart", "", 22, color: UiKit.InkSoft);
        UiKit.Place(next, UiKit.Bottom, new Vector2(0, 10), new Vector2(360, 30));
        // Starts hidden because it lies on the same bottom strip as the price.
        next.gameObject.SetActive(false);
        var look = start.gameObject.AddComponent<StartButtonHearts>();
        (look.buttonImage, look.caption, look.price, look.nextHeartText) = (start.targetGraphic!, caption, price, next);

        var panels = UiKit.Canvas("LobbyPanelCanvas", 10).transform;
        var options = OptionsPanel.Build(panels, signOut: true);
        // Bound to the panel's own openButton, so the panel has to be built first.
        var optionsButton = UiKit.Button(canvas, "OptionButton", "Options", options.openButton, PanelKit.Neutral, 28);
        UiKit.Place(optionsButton, new Vector2(0, 0), new Vector2(30, 30), new Vector2(190, 70));

        QuitPanel(panels);
    }

    /// <summary>The quit question, which also hands the back key to the topmost panel.</summary>
    public static TKQuitPanelController QuitPanel(Transform panels)
    {
        var quit = PanelKit.Modal<TKQuitPanelController>(panels, QuitPanelName, QuitPanelName, new Vector2(560, 320), "Quit Gemfall?", out var card);
        var text = UiKit.Label(card.transform, "Message", "Your hearts keep coming back while you are away.", 26, color: UiKit.InkSoft);
        UiKit.Place(text, UiKit.Center, new Vector2(0, 16), new Vector2(500, 60));
        var yes = UiKit.Button(card.transform, "QuitButton", "Quit", quit.QuitButton, PanelKit.Danger);
        // Two 220 wide buttons centred at -125 and 125 leave a gap of 30 between them and 45 to
        // each card edge.
        UiKit.Place(yes, UiKit.Bottom, new Vector2(-125, 36), new Vector2(220, 80));
        var no = UiKit.Button(card.transform, "QuitCancelButton", "Stay", quit.closeButton, UiKit.Good);
        UiKit.Place(no, UiKit.Bottom, new Vector2(125, 36), new Vector2(220, 80));
        return quit;
    }
}
