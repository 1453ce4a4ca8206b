using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Beside the lobby's start button: today's board, the same board for every player until 00:00
/// UTC. It shows the time left today, the day's best round, the player's rank among the day's
/// players, and yesterday's best until the player's first round of the new day; its button starts
/// a round of the board, the day's first for free. With no server there is no daily board, and the
/// card says so.
/// </summary>
public class TodaysBoardCard : Behaviour
{
    public const string OfflineText = "Today's board needs the server";
    public const string FreeCaption = "Play today \u00b7 free";
    public const string PaidCaption = "Play today";

    public Text? bestText;
    public Text? rankText;
    public Text? timeLeftText;
    public Button? playButton;
    public Text? playCaption;
    /// <summary>The heart shown on the button when the round costs one.</summary>
    public GameObject? costMark;
    float _nextTick;

    protected override void Start()
    {
        var server = TKServerManager.Instance;
        if (server.offline || !server.mayStartRounds)
        {
            Show(OfflineText, "Sign in to play the same board as everyone");
            if (timeLeftText is not null) timeLeftText.text = "";
            if (playButton is not null) playButton.interactable = false;
            enabled = false;
            return;
        }
        Show("Today's best: -", "");
        OnlineWork.Start<TodaysBoardCard, DailyBoardSummary?>(this, () => server.getDailyBoardAsync(), "Today's board", null,
            static (card, summary) => card.Fill(summary));
    }

    void Fill(DailyBoardSummary? summary)
    {
        if (summary is null)
        {
            Show("Today's board is not available", "");
            return;
        }
        string best = summary.best is { } b ? $"Today's best: {b.username} {DisplayNumber.Of((int)b.score)}" : "No rounds yet today \u2014 be the first!";
        // Until the player's first round of the day the card remembers how yesterday's board ended.
        if (summary.attempts == 0 && summary.yesterdayBest is { } y) best = $"Yesterday's best: {y.username} {DisplayNumber.Of((int)y.score)}";
        string rank = summary.mine is { } m ? $"You: #{m.rank} of {summary.players}, {DisplayNumber.Of((int)m.score)}" : summary.players > 0 ? $"{summary.players} played today" : "";
        Show(best, rank);
        if (playCaption is not null) playCaption.text = summary.nextIsFree ? FreeCaption : PaidCaption;
        costMark?.SetActive(!summary.nextIsFree);
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _nextTick || timeLeftText is null) return;
        _nextTick = Time.unscaledTime + 1f;
        var now = Clock.UtcNow;
        timeLeftText.text = "New board in " + WeeklyBestCard.TimeLeft(now.Date.AddDays(1) - now);
    }

    void Show(string best, string rank)
    {
        if (bestText is not null) bestText.text = best;
        if (rankText is not null) rankText.text = rank;
    }
}
