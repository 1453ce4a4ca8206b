/*
 * Lays out the round's HUD and modal panels in code and wires them to the components that run the
 * round. Build creates two canvases, then the panels, then the timer and score objects with their
 * labels and buttons. Each builder stores the widgets it makes in public fields of its controller,
 * and this class keeps no reference of its own. The order matters: the timer's buttons need the
 * panels' controllers, and BuildFeel reads labels that the timer and score builders have already
 * set.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The round's part of "Game": timer and score to the left of the board, pause and combo to its
/// right, the countdown and the banner over it, and the panels of the round above everything.
/// </summary>
public static partial class GameHud
{
    /// <summary>Gems the time-over panel's paid offer costs.</summary>
    public const int ExtraSecondsGemPrice = 5;

    /// <summary>
    /// Anchors at the middle of the left and right edges. Offsets from them point inward, so x is
    /// positive with Left and negative with Right.
    /// </summary>
    static readonly Vector2 Left = new(0, 0.5f);
    static readonly Vector2 Right = new(1, 0.5f);

    /// <summary>
    /// Called once per scene build, after the board exists and before BoardHelpView. An active
    /// replay gets no coin manager, whether it is watched or only played.
    /// </summary>
    public static void Build()
    {
        // The scene's own balances for the time-over offer and the reward; the file is the shared truth.
        if (ReplayPlayback.active is null) new GameObject("TKGameCoinManager").AddComponent<TKGameCoinManager>();
        var hud = UiKit.Canvas("HudCanvas", 1).transform;
        // The score pop-ups use canvas order 0 and the board help 5, so with the HUD at 1 an open
        // panel covers them all.
        var panels = UiKit.Canvas("PanelCanvas", 10).transform;

        // Both panels come before the timer, because BuildTimer hands their openButton methods to
        // its Options and Lobby buttons.
        var options = OptionsPanel.Build(panels);
        var lobby = BuildGoToLobbyPanel(panels);
        var timer = BuildTimer(hud, lobby, options);
        var scoring = BuildScore(hud);
        BuildTimeOverPanel(panels);
        // BuildTimer passes no click handler for this button, so the link to togglePause is made
        // here.
        timer.PauseButton.onClick.AddListener(timer.togglePause);
        BuildFeel(hud, timer, scoring);
        RoundTargetView.Build(hud);
        // Needs a replay that is being watched: one that is active with watching false gets no
        // controls.
        if (ReplayPlayback.active is { watching: true } watch) ReplayControls.Build(hud, panels, timer, watch);
    }

    /// <summary>
    /// Returns the timer with its widget fields filled. Build and BuildFeel read PauseButton,
    /// timeText, readyTimeText and LastPangText from it afterwards.
    /// </summary>
    static TimeManager BuildTimer(Transform hud, GoToLobbyPanelController lobby, OptionsPanelController options)
    {
        var timer = new GameObject("TimeManager").AddComponent<TimeManager>();

        var card = UiKit.Box(hud, "TimeCard", UiKit.Panel, 24);
        card.raycastTarget = false;
        UiKit.Place(card, Left, new Vector2(30, 110), new Vector2(300, 170));
        var caption = UiKit.Label(card.transform, "TimeCaption", "TIME", 26, TextAnchor.MiddleLeft, UiKit.InkSoft);
        caption.bold = true;
        UiKit.Place(caption, UiKit.TopLeft, new Vector2(24, -14), new Vector2(150, 34));
        PanelKit.Icon(card.transform, "ClockIcon", RoundArt.ClockIcon, UiKit.TopLeft, new Vector2(22, -58), 58);
        timer.timeText = UiKit.Label(card.transform, "TimeText", "60", 72, TextAnchor.MiddleRight);
        timer.timeText.bold = true;
        UiKit.Place(timer.timeText, UiKit.TopRight, new Vector2(-24, -44), new Vector2(180, 80));
        timer.timeBar = PanelKit.Bar(card.transform, "TimeBar", UiKit.Bottom, new Vector2(0, 18), new Vector2(256, 26), UiKit.Good);

        // The countdown sits on a dark disc over the board, which goes with the label.
        var readyHolder = GameObject.CreateUi("ReadyHolder", hud);
        UiKit.Rect(readyHolder).Stretch();
        // The corner radius of 130 is half the 260 side, which turns the box into a circle.
        var disc = UiKit.Box(readyHolder.transform, "ReadyDisc", new Color(0.06f, 0.04f, 0.15f, 0.8f), 130);
        disc.raycastTarget = false;
        UiKit.Place(disc, UiKit.Center, Vector2.Zero, new Vector2(260, 260));
        var ready = UiKit.Label(readyHolder.transform, "ReadyText", "3", 170, color: UiKit.Accent);
        ready.bold = true;
        ready.shadow = new Color(0, 0, 0, 0.6f);
        UiKit.Place(ready, UiKit.Center, new Vector2(0, 4), new Vector2(250, 220));
        // ShowWith sits on the holder, which stays active, and ties the disc to the label, so code
        // that shows or hides the countdown needs to switch only the label. Unlike the banners,
        // both start visible.
        var showDisc = readyHolder.AddComponent<ShowWith>();
        showDisc.target = ready.gameObject;
        showDisc.follower = disc.gameObject;
        timer.readyTimeText = ready;

        timer.LastPangText = Banner(hud, "LastPangText");
        timer.PauseText = Banner(hud, "PauseText");
        // Banner gives each label the text "Time Over", so the pause banner needs its own.
        timer.PauseText.text = "Paused";
        timer.PauseText.gameObject.SetActive(false);

        timer.PauseButtonSprite = RoundArt.PauseIcon;
        timer.PlayButtonSprite = RoundArt.PlayIcon;
        timer.PauseButton = PanelKit.IconButton(hud, "PauseButton", RoundArt.PauseIcon, UiKit.Calm, null, UiKit.TopRight, new Vector2(-40, -36), 96);
        timer.LobbyButton = UiKit.Button(hud, "LobbyButton", "Lobby", lobby.openButton, PanelKit.Neutral, 32);
        // Lobby and Options sit under the pause banner. The ribbon reaches down to 40 - 65 = -25
        // and the buttons start at -100 + 40 = -60, which leaves 35 between them.
        UiKit.Place(timer.LobbyButton, UiKit.Center, new Vector2(-130, -100), new Vector2(220, 80));
        timer.LobbyButton.gameObject.SetActive(false);
        timer.OptionButton = UiKit.Button(hud, "OptionButton", "Options", options.openButton, PanelKit.Neutral, 32);
        UiKit.Place(timer.OptionButton, UiKit.Center, new Vector2(130, -100), new Vector2(220, 80));
        timer.OptionButton.gameObject.SetActive(false);
        return timer;
    }

    /// <summary>A big label over the board on a ribbon that shows and hides with it.</summary>
    static Text Banner(Transform hud, string name)
    {
        // The holder's and ribbon's names are built from the label's. BuildFeel looks up
        // "LastPangTextRibbon" under the label's parent, so a change to the suffix or the nesting
        // would leave the round's feedback without its ribbon.
        var holder = GameObject.CreateUi(name + "Holder", hud);
        UiKit.Rect(holder).Stretch();
        var ribbon = UiKit.Box(holder.transform, name + "Ribbon", new Color(0.08f, 0.05f, 0.18f, 0.86f), 30);
        ribbon.raycastTarget = false;
        UiKit.Place(ribbon, UiKit.Center, new Vector2(0, 40), new Vector2(560, 130));
        var label = UiKit.Label(holder.transform, name, "Time Over", 84, color: UiKit.Accent);
        label.bold = true;
        label.shadow = new Color(0, 0, 0, 0.55f);
        UiKit.Place(label, UiKit.Center, new Vector2(0, 40), new Vector2(540, 120));
        // Label and ribbon start hidden together. Callers switch the label alone and ShowWith
        // brings the ribbon along.
        label.gameObject.SetActive(false);
        ribbon.gameObject.SetActive(false);
        var show = holder.AddComponent<ShowWith>();
        show.target = label.gameObject;
        show.follower = ribbon.gameObject;
        return label;
    }

    /// <summary>
    /// Returns the manager with scoreText set, which BuildFeel needs to lay the counting twin over
    /// the exact score.
    /// </summary>
    static ComboScoreManager BuildScore(Transform hud)
    {
        // BoardEffects finds this component by type on first use and takes a combo of 1 when there
        // is none, so the scene should hold just one.
        var combo = new GameObject("ComboScoreManager").AddComponent<ComboScoreManager>();

        var card = UiKit.Box(hud, "ScoreCard", UiKit.Panel, 24);
        card.raycastTarget = false;
        // Centred at -90 and 150 high, the card spans -165 to -15. The time card spans 25 to 195,
        // so 40 lies between them.
        UiKit.Place(card, Left, new Vector2(30, -90), new Vector2(300, 150));
        var caption = UiKit.Label(card.transform, "ScoreCaption", "SCORE", 26, TextAnchor.MiddleLeft, UiKit.InkSoft);
        caption.bold = true;
        UiKit.Place(caption, UiKit.TopLeft, new Vector2(24, -14), new Vector2(150, 34));
        combo.scoreText = UiKit.Label(card.transform, "ScoreText", "0", 64, TextAnchor.MiddleRight, UiKit.Accent);
        combo.scoreText.bold = true;
        UiKit.Place(combo.scoreText, UiKit.Bottom, new Vector2(0, 18), new Vector2(252, 80));

        var label = UiKit.Label(hud, "ComboText", "1 Combo", 60, color: UiKit.Accent);
        label.bold = true;
        label.shadow = new Color(0, 0, 0, 0.55f);
        UiKit.Place(label, Right, new Vector2(-24, 20), new Vector2(290, 90));
        // Switches off the text component and not its object, so the Animator added to the same
        // object stays active.
        label.enabled = false;
        label.gameObject.AddComponent<Animator>().pulseParameter = ComboScoreManager.WarningParameter;
        combo.comboText = label;
        return combo;
    }

    static GoToLobbyPanelController BuildGoToLobbyPanel(Transform panels)
    {
        var c = PanelKit.Modal<GoToLobbyPanelController>(panels, "GoToLobbyPanel", "GoToLobbyPanel", new Vector2(620, 340), "Leave the round?", out var card);
        var text = UiKit.Label(card.transform, "Message", "Your score so far will not count.", 30, color: UiKit.InkSoft);
        UiKit.Place(text, UiKit.Center, new Vector2(0, 20), new Vector2(560, 60));
        var go = UiKit.Button(card.transform, "GoToLobbyButton", "Lobby", c.gotoLobbyButton, PanelKit.Danger);
        // Two 240 wide buttons at -135 and 135 leave a gap of 30 in the middle and fit the 620
        // wide card.
        UiKit.Place(go, UiKit.Bottom, new Vector2(-135, 40), new Vector2(240, 84));
        var stay = UiKit.Button(card.transform, "StayButton", "Stay", c.closeButton, UiKit.Good);
        UiKit.Place(stay, UiKit.Bottom, new Vector2(135, 40), new Vector2(240, 84));
        return c;
    }

    static void BuildTimeOverPanel(Transform panels)
    {
        var c = PanelKit.Modal<TimeOverPanelController>(panels, "TimeOverPanel", "TimeOverPanel", new Vector2(560, 560), "Time's up!", out var card);
        c.backKey = PanelBackKey.Keep;

        PanelKit.Icon(card.transform, "RingTrack", RoundArt.CountdownRingTrack, UiKit.Center, new Vector2(0, 70), 230);
        // Same place and size as the track made just before it, so the track shows wherever the
        // radial fill leaves the ring empty.
        var ring = PanelKit.Icon(card.transform, "CountRing", RoundArt.CountdownRing, UiKit.Center, new Vector2(0, 70), 230);
        ring.color = UiKit.Accent;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        c.roundCount = ring;
        c.CountText = UiKit.Label(card.transform, "CountText", "10", 92, color: UiKit.Ink);
        c.CountText.bold = true;
        UiKit.Place(c.CountText, UiKit.Center, new Vector2(0, 70), new Vector2(200, 120));

        c.GemNumText = PanelKit.Counter(card.transform, "GemBalance", RoundArt.GemIcon, UiKit.Center, new Vector2(0, -94), 170);

        c.ExtraButtonFree = UiKit.Button(card.transform, "ExtraButtonFree", "+10 s  FREE", () => c.addExtraSeconds(0), UiKit.Good, 34);
        // The free and the paid offer share this place and size, so the two are alternatives and
        // would overlap if both were shown.
        UiKit.Place(c.ExtraButtonFree, UiKit.Bottom, new Vector2(-95, 34), new Vector2(300, 88));
        // Caption and charge both come from ExtraSecondsGemPrice and change together. The "+10 s"
        // is plain text in both captions and has to be kept in step with
        // TimeOverPanelController.ExtraSeconds by hand.
        c.ExtraButtonNormal = UiKit.Button(card.transform, "ExtraButtonNormal", "+10 s  for " + ExtraSecondsGemPrice, () => c.addExtraSeconds(ExtraSecondsGemPrice), UiKit.Calm, 34);
        UiKit.Place(c.ExtraButtonNormal, UiKit.Bottom, new Vector2(-95, 34), new Vector2(300, 88));
        PanelKit.Icon(c.ExtraButtonNormal.transform, "GemIcon", RoundArt.GemIcon, Right, new Vector2(-8, 0), 40);
        var done = UiKit.Button(card.transform, "FinishButton", "Finish", c.gotoNextScene, PanelKit.Neutral, 30);
        UiKit.Place(done, UiKit.Bottom, new Vector2(170, 34), new Vector2(170, 88));
    }
}
