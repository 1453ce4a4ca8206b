/*
 * Assembles the lobby's profile, ranking, mail and sharing views and wires each to the component
 * that drives it. Each helper creates its widgets, adds a controller or manager, and stores the
 * widgets in that component's fields; the texts are placeholders or empty until something fills
 * them. Fixed parts go on the canvas passed in, while the mail box, message box and toast go on a
 * separate one. Ranking and mail rows are made once as templates and handed to their controllers.
 * The mail box must exist before its button, which opens it and gives it the unread badge.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby's online parts: the player's profile card and the mail and share buttons on the
/// left, the weekly ranking on the right, the week's best under the start button, the mail box,
/// the message box and the toast above them.
/// </summary>
public static class LobbyOnline
{
    public const string ProfilePanelName = "ProfilePanel";
    public const string MailPanelName = "MailPanel";
    /// <summary>
    /// Lies between the lobby panel canvas at 10 and LobbyShops.CanvasOrder at 50.
    /// </summary>
    public const int CanvasOrder = 40;
    /// <summary>
    /// Taken from ScoreRecord so that the toast built here and the ranking rows share one name.
    /// </summary>
    public const string ToastPanelName = ScoreRecord.ToastPanelName;
    /// <summary>
    /// These widths also set CentreX. The left column ends 20 + 270 = 290 from the left edge and
    /// the ranking starts 14 + 360 = 374 from the right edge, so the middle of the gap is (290 -
    /// 374) / 2 = -42.
    /// </summary>
    const float RowHeight = 66, ColumnWidth = 270, RankingWidth = 360;
    /// <summary>The middle of the room between the left column and the ranking, from the screen's centre.</summary>
    public const float CentreX = (20 + ColumnWidth - 14 - RankingWidth) / 2f;

    /// <summary>
    /// Handles to the built components for a caller that wants them; LobbyScene ignores the result.
    /// </summary>
    public sealed record Parts(TKProfilePanelController profile, TKRankingManager ranking, TKMailPanelController mail, ShareManager share);

    /// <summary>
    /// Call it once per lobby canvas: apart from the message box, nothing here checks whether a
    /// part already exists.
    /// </summary>
    public static Parts Build(Transform canvas)
    {
        var panels = UiKit.Canvas("OnlineCanvas", CanvasOrder).transform;
        var profile = Profile(canvas);
        var ranking = Ranking(canvas);
        var mail = MailBox(panels);
        MailButton(canvas, mail);
        var share = new GameObject("ShareManager").AddComponent<ShareManager>();
        var shareButton = UiKit.Button(canvas, "ShareButton", "Share", share.shareButton, UiKit.Calm, 28);
        // The left column steps down with gaps of 16: the profile runs from -116 to -316, mail
        // from -332 to -402, and share from -418.
        UiKit.Place(shareButton, UiKit.TopLeft, new Vector2(20, -418), new Vector2(ColumnWidth, 70));
        PanelKit.Icon(shareButton.transform, "ShareIcon", OnlineArt.Share, new Vector2(0, 0.5f), new Vector2(14, 0), 38);
        // The left inset of 52 is the icon's offset of 14 plus its width of 38, so the caption
        // starts where the icon ends.
        UiKit.Rect(shareButton.GetComponentInChildren<Text>()!.gameObject).Stretch(52, 4, 8, 4);
        // Built only when the canvas has no child of that name, which keeps the name unique for
        // whoever looks it up.
        if (Object(panels, OnlineViews.DialogPanelName) is null) OnlineViews.DialogPanel(panels);
        OnlineViews.Toast(panels, ToastPanelName, CentreX);
        WeekCard(canvas);
        // Created for the scene only: nothing here is wired to it and Parts does not carry it.
        new GameObject("TKInAppManager").AddComponent<TKInAppManager>();
        return new Parts(profile, ranking, mail, share);
    }

    /// <summary>
    /// Gives null when no child has the name, which Build takes as the signal to create it.
    /// </summary>
    static GameObject? Object(Transform parent, string name) => parent.gameObject.FindChild(name);

    /// <summary>
    /// The controller sits on the holder while its panel is the card inside, so the card can be
    /// switched without touching the object that carries the controller.
    /// </summary>
    static TKProfilePanelController Profile(Transform canvas)
    {
        var holder = GameObject.CreateUi("Profile", canvas);
        UiKit.Place(UiKit.Rect(holder), UiKit.TopLeft, new Vector2(20, -116), new Vector2(ColumnWidth, 200));
        var card = UiKit.Box(holder.transform, "ProfileCard", UiKit.Panel, 20);
        card.raycastTarget = false;
        UiKit.Rect(card.gameObject).Stretch();
        var profile = holder.AddComponent<TKProfilePanelController>();
        profile.PanelName = ProfilePanelName;
        profile.panel = card.gameObject;
        // The card is on screen from the start, so the controller must begin in the shown state;
        // ignoring the back key keeps this fixed card out of back key handling.
        profile.isShowed = true;
        profile.backKey = PanelBackKey.Ignore;

        var c = card.transform;
        profile.userImage = OnlineViews.Avatar(c, "UserImage", UiKit.TopLeft, new Vector2(14, -14), 72);
        var name = UiKit.Label(c, "Nickname", "Guest", 26, TextAnchor.MiddleLeft);
        name.bold = true;
        // A long nickname may shrink from 26 to 18 and is then cut with an ellipsis, so it stays
        // inside its 156 wide space.
        name.minFontSize = 18;
        name.ellipsis = true;
        UiKit.Place(name, UiKit.TopLeft, new Vector2(100, -30), new Vector2(ColumnWidth - 114, 40));
        profile.nickname = name;
        // The user id is for the server, not for people: it is kept on the card but not shown.
        var code = UiKit.Label(c, "UserCode", "", 11, TextAnchor.MiddleCenter, UiKit.InkSoft);
        UiKit.Place(code, UiKit.TopLeft, new Vector2(10, -92), new Vector2(210, 16));
        code.gameObject.SetActive(false);
        profile.UserCode = code;

        var line = UiKit.Box(c, "Rule", new Color(1, 1, 1, 0.12f));
        line.raycastTarget = false;
        UiKit.Place(line, UiKit.TopLeft, new Vector2(14, -100), new Vector2(ColumnWidth - 28, 2));
        // The y values count down from the card's top: rows 40 high at -106 and -150 end at -190,
        // inside the card's height of 200.
        profile.Rank = Figure(c, "Rank", "Rank", -106);
        profile.Score = Figure(c, "Score", "Best this week", -150);
        return profile;
    }

    /// <summary>
    /// Makes one caption and value row and returns only the value text, since the caption never
    /// needs changing. The value shows a dash until the controller writes a figure.
    /// </summary>
    static Text Figure(Transform card, string name, string caption, float y)
    {
        var label = UiKit.Label(card, name + "Caption", caption, 20, TextAnchor.MiddleLeft, UiKit.InkSoft);
        UiKit.Place(label, UiKit.TopLeft, new Vector2(16, y), new Vector2(140, 40));
        var value = UiKit.Label(card, name, "-", 28, TextAnchor.MiddleRight, UiKit.Accent);
        value.bold = true;
        UiKit.Place(value, UiKit.TopRight, new Vector2(-16, y), new Vector2(ColumnWidth - 170, 40));
        return value;
    }

    /// <summary>
    /// The manager gets its own object outside the frame and is created before the tabs and the
    /// sign-in button, because their clicks are bound to its methods.
    /// </summary>
    static TKRankingManager Ranking(Transform canvas)
    {
        var frame = UiKit.Box(canvas, "RankingFrame", UiKit.Panel, 20);
        UiKit.Place(frame, UiKit.TopRight, new Vector2(-14, -116), new Vector2(RankingWidth, 590));
        var title = UiKit.Label(frame.transform, "RankingTitle", TKRankingManager.WeeklyTitle, 24, TextAnchor.MiddleLeft, UiKit.Accent);
        title.bold = true;
        UiKit.Place(title, UiKit.TopLeft, new Vector2(14, -8), new Vector2(RankingWidth - 170, 40));
        var field = GameObject.CreateUi("RankingField", frame.transform);
        // The inset of 52 leaves room for the title and the tabs; the side insets of 2 enter into
        // the row width in RankingRow.
        UiKit.Rect(field).Stretch(2, 8, 2, 52);
        var list = field.AddComponent<VerticalList>();
        list.spacing = 6;
        list.padding = 6;

        var ranking = new GameObject("TKRankingManager").AddComponent<TKRankingManager>();
        ranking.titleText = title;
        // The switch between the week's ranking and today's board.
        var week = UiKit.Button(frame.transform, "RankingWeeklyTab", "Week", ranking.showWeekly, PanelKit.Neutral, 20);
        UiKit.Place(week, UiKit.TopRight, new Vector2(-82, -10), new Vector2(70, 36));
        var today = UiKit.Button(frame.transform, "RankingTodayTab", "Today", ranking.showToday, PanelKit.Neutral, 20);
        UiKit.Place(today, UiKit.TopRight, new Vector2(-8, -10), new Vector2(70, 36));
        // The manager receives the tabs' background images rather than the buttons.
        ranking.weeklyTab = week.GetComponent<Image>();
        ranking.todayTab = today.GetComponent<Image>();
        ranking.rankingField = list;
        ranking.recordTemplate = RankingRow();

        var empty = UiKit.Label(frame.transform, "RankingEmpty", "", 22, color: UiKit.InkSoft);
        UiKit.Place(empty, UiKit.Top, new Vector2(0, -90), new Vector2(RankingWidth - 30, 80));
        // The message and the sign-in button both start hidden. The message covers -90 to -170 and
        // the button starts at -190, so the two can be shown together without overlapping.
        empty.gameObject.SetActive(false);
        ranking.emptyText = empty;
        var signIn = UiKit.Button(frame.transform, "RankingSignInButton", "Sign in", ranking.signIn, UiKit.Calm, 28);
        UiKit.Place(signIn, UiKit.Top, new Vector2(0, -190), new Vector2(220, 70));
        signIn.gameObject.SetActive(false);
        ranking.signInButton = signIn.gameObject;
        // Uses the scene's own name constant, so it stays equal to the name GameScenes registers.
        ranking.loginSceneName = MainScene.Name;
        return ranking;
    }

    /// <summary>The row template: rank, picture, name over score, and the heart button at the end.</summary>
    static ScoreRecord RankingRow()
    {
        // The row fills the list exactly: 360 less side insets of 2 + 2 and padding of 6 + 6 is
        // 344. Text starts at 86, after the avatar that ends at 78, and is 344 - 86 - 52 = 206
        // wide, so it ends at 292, just short of the heart button at 298. Change the list's insets
        // or padding and the 16 here must follow.
        const float rowWidth = RankingWidth - 16, textLeft = 86, textWidth = rowWidth - textLeft - 52, scoreWidth = 66;
        // Made as a template for the manager's recordTemplate, so it has no parent here and its
        // texts stay empty.
        var row = GameObject.CreateTemplate("RankingRow", ui: true);
        UiKit.Rect(row).sizeDelta = new Vector2(rowWidth, RowHeight);
        var back = row.AddComponent<Image>();
        back.color = new Color(1, 1, 1, 0.07f);
        back.cornerRadius = 14;
        back.raycastTarget = false;
        var record = row.AddComponent<ScoreRecord>();
        record.background = back;
        var t = row.transform;
        record.Rank = UiKit.Label(t, "Rank", "", 24, TextAnchor.MiddleCenter, UiKit.Accent);
        record.Rank.bold = true;
        UiKit.Place(record.Rank, new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(30, 40));
        record.imageProfile = OnlineViews.Avatar(t, "Avatar", new Vector2(0, 0.5f), new Vector2(34, 0), 44);
        // Clear of the heart button on the right; a long name is cut short rather than shrunk away.
        record.Name = UiKit.Label(t, "Name", "", 21, TextAnchor.MiddleLeft);
        record.Name.bold = true;
        record.Name.minFontSize = 18;
        record.Name.ellipsis = true;
        UiKit.Place(record.Name, new Vector2(0, 0.5f), new Vector2(textLeft, 12), new Vector2(textWidth, 28));
        record.Score = UiKit.Label(t, "Score", "", 18, TextAnchor.MiddleLeft, UiKit.InkSoft);
        record.Score.minFontSize = 16;
        UiKit.Place(record.Score, new Vector2(0, 0.5f), new Vector2(textLeft, -13), new Vector2(scoreWidth, 24));
        // A static lambda captures nothing, so the row holds no reference to this build; the
        // replay and the name arrive as arguments.
        record.watchReplay = static (replay, name) => ReplayWatch.Begin(replay, name);
        // beside the score it is of: the round that made it, to watch, said in words
        var watch = UiKit.Button(t, "WatchButton", "Watch", record.watchReplayButton, UiKit.Calm, 16);
        // Starts 4 after the score, at 86 + 66 + 4 = 156, and ends at 244. A wider scoreWidth
        // pushes it towards the heart button at 298.
        UiKit.Place(watch, new Vector2(0, 0.5f), new Vector2(textLeft + scoreWidth + 4, -13), new Vector2(88, 26));
        watch.targetGraphic!.cornerRadius = 13;
        // The left inset of 22 clears the play icon, which ends at 7 + 14 = 21.
        UiKit.Rect(watch.GetComponentInChildren<Text>()!.gameObject).Stretch(22, 2, 6, 2);
        PanelKit.Icon(watch.transform, "Icon", RoundArt.PlayIcon, new Vector2(0, 0.5f), new Vector2(7, 0), 14);
        record.watchButton = watch;
        record.sendButton = PanelKit.IconButton(t, "SendHeartButton", RoundArt.HeartIcon, Color.Hex("#5B2A5E"), record.sendHeartButton, new Vector2(1, 0.5f), new Vector2(-6, 0), 40);
        return record;
    }

    /// <summary>Under the start button: the week's best and the time left in the week's ranking.</summary>
    static void WeekCard(Transform canvas)
    {
        var card = UiKit.Box(canvas, "WeekCard", UiKit.Panel, 20);
        card.raycastTarget = false;
        // Centred on CentreX like the start controls. Its top edge is at -190 + 55 = -135, which
        // is 35 below the start button's bottom edge at -100.
        UiKit.Place(card, UiKit.Center, new Vector2(CentreX, -190), new Vector2(520, 110));
        var week = card.gameObject.AddComponent<WeeklyBestCard>();
        week.bestText = UiKit.Label(card.transform, "WeekBest", "", 28, color: UiKit.Accent);
        week.bestText.bold = true;
        UiKit.Place(week.bestText, UiKit.Top, new Vector2(0, -12), new Vector2(490, 40));
        week.timeLeftText = UiKit.Label(card.transform, "WeekTimeLeft", "", 24, color: UiKit.InkSoft);
        UiKit.Place(week.timeLeftText, UiKit.Bottom, new Vector2(0, 14), new Vector2(490, 36));
    }

    /// <summary>
    /// The shop frame supplies the controller and the card; this method fills the card and hands
    /// the list, row template and empty notice to the controller.
    /// </summary>
    static TKMailPanelController MailBox(Transform panels)
    {
        var mail = ShopView.Shop<TKMailPanelController>(panels, "MailBox", MailPanelName, "Mail Box", new Vector2(900, 600), out var card);
        var c = card.transform;
        var well = UiKit.Box(c, "MailWell", PanelKit.Track, 18);
        // The well spans -202 to -476, between the hint ending at -196 and the claim button, whose
        // top is at -490 on the 600 high card. Three rows of 76 with two gaps of 8 take 244 of its
        // height.
        UiKit.Place(well, UiKit.Top, new Vector2(0, -202), new Vector2(820, 274));
        var content = GameObject.CreateUi("MailContent", well.transform);
        UiKit.Rect(content).Stretch(4, 4, 4, 4);
        var list = content.AddComponent<VerticalList>();
        list.spacing = 8;
        mail.scrollViewContent = content;
        mail.mailRecord = MailRow();
        var empty = UiKit.Label(well.transform, "MailEmpty", "", 30, color: UiKit.InkSoft);
        UiKit.Rect(empty.gameObject).Stretch(20, 20, 20, 20);
        // Hidden at first, so an empty box is not announced before the controller has set the
        // text.
        empty.gameObject.SetActive(false);
        mail.emptyText = empty;
        var hint = UiKit.Label(c, "MailHint", "Hearts other players sent you: claim them to play more rounds.", 22, color: UiKit.InkSoft);
        UiKit.Place(hint, UiKit.Top, new Vector2(0, -170), new Vector2(820, 26));
        var all = UiKit.Button(c, "ReceiveAllButton", "Claim all", mail.receiveAllMails, UiKit.Good, 30);
        UiKit.Place(all, UiKit.Bottom, new Vector2(0, 30), new Vector2(300, 80));
        return mail;
    }

    /// <summary>
    /// Template for one mail, 800 wide to fit the 812 left inside the well. The claim button is
    /// bound to this record's own receiveMail, while the button under the list claims through the
    /// panel controller.
    /// </summary>
    static MailRecord MailRow()
    {
        var row = GameObject.CreateTemplate("MailRow", ui: true);
        UiKit.Rect(row).sizeDelta = new Vector2(800, 76);
        var back = row.AddComponent<Image>();
        back.color = ShopView.Tile;
        back.cornerRadius = 16;
        back.raycastTarget = false;
        var record = row.AddComponent<MailRecord>();
        var t = row.transform;
        record.senderImage = OnlineViews.Avatar(t, "SenderImage", new Vector2(0, 0.5f), new Vector2(14, 0), 56);
        record.SenderName = UiKit.Label(t, "SenderName", "", 26, TextAnchor.MiddleLeft);
        record.SenderName.bold = true;
        UiKit.Place(record.SenderName, new Vector2(0, 0.5f), new Vector2(90, 14), new Vector2(420, 34));
        record.Title = UiKit.Label(t, "Title", "", 22, TextAnchor.MiddleLeft, UiKit.InkSoft);
        // Starts at 124 to leave room for the gift heart, which covers 92 to 118 on the same line.
        UiKit.Place(record.Title, new Vector2(0, 0.5f), new Vector2(124, -16), new Vector2(380, 28));
        PanelKit.Icon(t, "GiftHeart", RoundArt.HeartIcon, new Vector2(0, 0.5f), new Vector2(92, -16), 26);
        var claim = UiKit.Button(t, "ReceiveMailButton", "Claim", record.receiveMail, UiKit.Good, 26);
        UiKit.Place(claim, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(150, 56));
        return record;
    }

    /// <summary>
    /// Gives the mail controller its badge and count as well as making the button, so the
    /// controller can update the lobby while its panel is closed.
    /// </summary>
    static void MailButton(Transform canvas, TKMailPanelController mail)
    {
        var button = UiKit.Button(canvas, "MailButton", "Mail", mail.openButton, PanelKit.Neutral, 28);
        UiKit.Place(button, UiKit.TopLeft, new Vector2(20, -332), new Vector2(ColumnWidth, 70));
        PanelKit.Icon(button.transform, "MailIcon", OnlineArt.Mail, new Vector2(0, 0.5f), new Vector2(14, 0), 40);
        UiKit.Rect(button.GetComponentInChildren<Text>()!.gameObject).Stretch(52, 4, 8, 4);
        var badge = UiKit.Box(button.transform, "MailNumCircle", PanelKit.Danger, 17);
        badge.raycastTarget = false;
        // Positive offsets from the top right corner let the badge overhang the button by 8 to the
        // right and 10 upwards. The corner radius of 17 is half the height, which rounds the ends
        // fully.
        UiKit.Place(badge, UiKit.TopRight, new Vector2(8, 10), new Vector2(44, 34));
        var count = UiKit.Label(badge.transform, "MailNumText", "", 20);
        count.bold = true;
        UiKit.Rect(count.gameObject).Stretch(2, 2, 2, 2);
        // With no count known yet the badge stays hidden; the controller gets the badge itself to
        // show it.
        badge.gameObject.SetActive(false);
        mail.MailNumCircle = badge;
        mail.MailNumText = count;
    }
}
