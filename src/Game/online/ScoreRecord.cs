using Gemfall.Engine;

namespace com.tovikar;

/// <summary>One ranking row: rank, name, score, the owner's picture, and a button that gives them a heart.</summary>
public class ScoreRecord : Behaviour
{
    public const string GiftSubject = "Heart Gift";
    public const string GiftContent = "test 1234";
    public const int GiftCode = 1;
    public const string ToastPanelName = "ToastPanel";
    public const string GiftFailedText = "Sorry! The heart was not sent.\r\nCheck your connection.";

    public string Id = "";
    public string Url = "";
    public Text? Rank;
    public Text? Name;
    public Text? Score;
    public Image? imageProfile;
    public Button? sendButton;
    /// <summary>The row's background, tinted with <see cref="ownRowColor"/> on the player's own row.</summary>
    public Image? background;
    public Color ownRowColor = Color.Hex("#FFB93840");

    /// <summary>True once a heart went to this row's owner from this row (the button stays spent).</summary>
    public bool heartSent { get; private set; }
    bool _sending;
    public Button? watchButton;
    /// <summary>The board the row is on: its Watch plays the owner's best round there.</summary>
    public string leaderboard = TKServerManager.WeeklyLeaderboard;
    /// <summary>What watching a fetched replay does (set by the scene: the round's folder plays it).</summary>
    public Action<RoundReplay, string>? watchReplay;

    public const string NoReplayText = "There is no replay of this round.";

    public void setRecord(LeaderBoardData record, string user_id = "")
    {
        // a refresh of the ranking sets a row again: its picture is fetched only when it changed
        bool newPicture = Url != record.url;
        Id = record.id;
        Url = record.url;
        if (Rank is not null) Rank.text = record.rank;
        if (Name is not null) Name.text = record.displayname;
        if (Score is not null) Score.text = record.score;
        if (user_id == Id)
        {
            if (sendButton is not null) sendButton.gameObject.SetActive(false);
            if (background is not null) background.color = ownRowColor;
        }
        if (newPicture) StartCoroutine(getImageFromUrl());
    }

    /// <summary>
    /// Gives the row's owner one of the player's hearts. The heart is taken before the send and
    /// handed back when the send does not go through (no session, a server error), so a gift that
    /// never arrives costs nothing. Either way a toast says what happened.
    /// </summary>
    public void sendHeartButton()
    {
        if (_sending || heartSent) return;
        var hearts = TKHeartManager.Instance;
        if (hearts.getHeartNum() < 1) return;
        hearts.subHeartNum(1);
        _sending = true;
        if (sendButton is not null) sendButton.interactable = false;
        string receiver = Id, receiverName = Name?.text ?? "";
        OnlineWork.Start(() => TKServerManager.Instance.sendMessageAsync(receiver, null, GiftSubject, GiftContent, GiftCode, true), "Heart gift",
            whenFailed: false, sent => Settled(sent, receiverName));
    }

    void Settled(bool sent, string receiverName)
    {
        if (sent) GameSound.Play(SoundCue.GiftSent);
        else TKHeartManager.Instance.addHeartNum(1);
        if (!Alive(this)) return;
        _sending = false;
        heartSent = sent;
        if (sendButton is not null) sendButton.interactable = !sent;
        var text = sent ? $"Heart sent to {receiverName}" : GiftFailedText;
        TKEventManager.TriggerEvent(new DialoguePanelEvent(ToastPanelName, TKPanelEvent.PanelEventType.Open, text));
    }

    /// <summary>Fetches the row's best round on its board and watches it; a round without a replay says so.</summary>
    public void watchReplayButton() => WatchOrSay(Id, Name?.text ?? "", watchReplay, leaderboard);

    /// <summary>Watches an owner's best round on a board (this week's unless named); a round without a replay says so.</summary>
    public static async void WatchOrSay(string owner, string name, Action<RoundReplay, string>? watch, string leaderboard = TKServerManager.WeeklyLeaderboard)
    {
        RoundReplay? replay;
        try
        {
            replay = await TKServerManager.Instance.getReplayAsync(owner, leaderboard);
        }
        catch (Exception e)
        {
            Log.Warning("Replay not fetched: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken));
            replay = null;
        }
        if (replay is null)
        {
            TKEventManager.TriggerEvent(new DialoguePanelEvent("DialogPanel", TKPanelEvent.PanelEventType.Open, NoReplayText));
            return;
        }
        watch?.Invoke(replay, name);
    }

    protected System.Collections.IEnumerator getImageFromUrl() =>
        AvatarDownload.Run(Url, (sprite, _) => { if (imageProfile is not null) imageProfile.sprite = sprite; }, error => Log.Error(error));
}
