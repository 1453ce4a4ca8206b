using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>"Score": the round's result — score, best of this run, the gold and gem reward — and the way back to the lobby.</summary>
public static class ScoreScene
{
    public const string Name = "Score";

    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        SceneMusic.Add(() => MusicLoops.Lobby);
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = Color.Hex("#1B1233");
        var canvas = UiKit.Canvas("Canvas").transform;
        var bg = GameObject.CreateUi("Backdrop", canvas).AddComponent<Image>();
        bg.sprite = HeaderArt.Backdrop; // the lobby's backdrop: the screens around a round share one look
        bg.raycastTarget = false;
        UiKit.Rect(bg.gameObject).Stretch();

        var title = UiKit.Label(canvas, "Title", "Round complete!", 76, color: UiKit.Accent);
        title.bold = true;
        title.shadow = new Color(0, 0, 0, 0.5f);
        UiKit.Place(title, UiKit.Top, new Vector2(0, -40), new Vector2(1000, 100));

        var edge = UiKit.Box(canvas, "CardEdge", UiKit.PanelEdge, 30);
        UiKit.Place(edge, UiKit.Center, new Vector2(0, 10), new Vector2(728, 388));
        var card = UiKit.Box(canvas, "Card", PanelKit.Card, 26).transform;
        UiKit.Place(card.GetComponent<Image>()!, UiKit.Center, new Vector2(0, 10), new Vector2(720, 380));

        var display = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        display.currentScoreText = Figure(card, "Score", "SCORE", new Vector2(-180, 70), UiKit.Accent, out _);
        display.maxScoreText = Figure(card, "Best", ScoreManager.InstallBestCaption, new Vector2(180, 70), UiKit.Ink, out display.maxScoreCaption);

        var rewardCaption = UiKit.Label(card, "RewardCaption", "REWARD", 26, color: UiKit.InkSoft);
        rewardCaption.bold = true;
        UiKit.Place(rewardCaption, UiKit.Center, new Vector2(0, -50), new Vector2(300, 34));
        display.AddGoldText = PanelKit.Counter(card, "GoldReward", RoundArt.CoinIcon, UiKit.Center, new Vector2(-120, -110), 200);
        display.AddGemText = PanelKit.Counter(card, "GemReward", RoundArt.GemIcon, UiKit.Center, new Vector2(120, -110), 200);

        var sending = UiKit.Label(card, "SendStatus", "", 24, color: UiKit.InkSoft);
        UiKit.Place(sending, UiKit.Center, new Vector2(0, -165), new Vector2(680, 30));
        new GameObject("ScoreSendLabel").AddComponent<ScoreSendLabel>().statusText = sending;

        // The tally: the score counts up with a tick, then the reward.
        CountingLabel.Twin(display.currentScoreText!, 1.2f, 0.3f, SoundCue.ScoreTally);
        CountingLabel.Twin(display.AddGoldText!, 0.8f, 1.6f, SoundCue.ScoreTally);
        CountingLabel.Twin(display.AddGemText!, 0.8f, 1.6f, SoundCue.ScoreTally);

        var controller = new GameObject("MainController").AddComponent<MainController>();
        var back = UiKit.Button(canvas, "LobbyButton", "Back to lobby", controller.loadLobbyScene, UiKit.Accent, 36);
        UiKit.Place(back, UiKit.Bottom, new Vector2(-200, 50), new Vector2(360, 96));
        var watch = UiKit.Button(canvas, "WatchRoundButton", "Watch your round", WatchOwnRound, UiKit.Calm, 34);
        UiKit.Place(watch, UiKit.Bottom, new Vector2(200, 50), new Vector2(360, 96));
        if (RoundRecorder.lastRound is null) watch.gameObject.SetActive(false);
        if (RoundRecorder.lastRoundKind == IssuedRound.DailyKind)
        {
            // A round of today's board: the day's best round, on the very board just played, is one press away.
            var best = UiKit.Button(canvas, "WatchTodaysBestButton", "Watch today's best", WatchTodaysBest, UiKit.Good, 30);
            UiKit.Place(back, UiKit.Bottom, new Vector2(-400, 50), new Vector2(360, 96));
            UiKit.Place(watch, UiKit.Bottom, new Vector2(0, 50), new Vector2(360, 96));
            UiKit.Place(best, UiKit.Bottom, new Vector2(400, 50), new Vector2(360, 96));
            OnlineViews.DialogPanel(UiKit.Canvas("ScorePanelCanvas", 10).transform); // says so when the day's best has no replay
        }
        controller.gameObject.AddComponent<SceneBackKey>().back = controller.loadLobbyScene; // Escape: as "Back to lobby"
        RoundTargetView.Banner(canvas);
    }

    /// <summary>The round just played, watched as any other; the badge names the player as the server knows them.</summary>
    static void WatchOwnRound()
    {
        // Looks again at the moment of the click and keeps the bytes in a local, so the replay is
        // decoded from the same recording that passed the check.
        if (RoundRecorder.lastRound is not { } bytes) return;
        var user = TKServerManager.Instance.user;
        // With no user the badge has "you" to show; a user whose display name is null or empty
        // goes by the username instead.
        var name = user is null ? "you" : string.IsNullOrEmpty(user.DisplayName) ? user.Username : user.DisplayName;
        ReplayWatch.Begin(RoundReplay.FromBytes(bytes), name);
    }

    /// <summary>The best round of today's board, as the server ranks it now.</summary>
    static async void WatchTodaysBest()
    {
        DailyBoardSummary? summary = null;
        try { summary = await TKServerManager.Instance.getDailyBoardAsync(); }
        catch (Exception e) { Log.Warning("Today's board not read: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken)); }
        if (summary?.best is not { } best)
        {
            TKEventManager.TriggerEvent(new DialoguePanelEvent(OnlineViews.DialogPanelName, TKPanelEvent.PanelEventType.Open, ScoreRecord.NoReplayText));
            return;
        }
        ScoreRecord.WatchOrSay(best.ownerId, best.username, static (replay, name) => ReplayWatch.Begin(replay, name), TKServerManager.DailyLeaderboard);
    }

    /// <summary>A caption over a big number.</summary>
    static Text Figure(Transform card, string name, string caption, Vector2 at, Color color, out Text captionText)
    {
        // Callers give the centre of the number, and the caption is set 62 above it. At x -180 and
        // 180 the numbers, 320 wide, span -340 to -20 and 20 to 340, inside the card's 360 to
        // either side.
        var cap = UiKit.Label(card, name + "Caption", caption, 28, color: UiKit.InkSoft);
        captionText = cap;
        cap.bold = true;
        UiKit.Place(cap, UiKit.Center, at + new Vector2(0, 62), new Vector2(300, 36));
        // Shows "0" until the caller's owner of the returned text writes a figure to it.
        var value = UiKit.Label(card, name + "Text", "0", 88, color: color);
        value.bold = true;
        value.shadow = new Color(0, 0, 0, 0.4f);
        UiKit.Place(value, UiKit.Center, at, new Vector2(320, 100));
        return value;
    }
}
