using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Carries the final score out of the round. The holder, created on demand when a round ends,
/// credits the reward and keeps the best score of this run; a display placed in the "Score" scene
/// copies the holder's values when it starts and shows them.
/// </summary>
public class ScoreManager : TKSingleton<ScoreManager>
{
    public int currentScore;
    public int maxScore;
    public Text? currentScoreText;
    public Text? maxScoreText;
    /// <summary>Says which best <see cref="maxScoreText"/> shows: the week's on the server, or this computer's.</summary>
    public Text? maxScoreCaption;
    public const string WeekBestCaption = "BEST THIS WEEK";
    public const string TodayBestCaption = "YOUR BEST TODAY";
    public const string InstallBestCaption = "BEST ON THIS COMPUTER";
    public Text? AddGemText;
    public Text? AddGoldText;

    public void setCurrentScore(int score) => setCurrentScore(score, null);

    /// <summary>Credits the round and submits its score, with the round's replay when it has one (the server checks the score by it).</summary>
    public void setCurrentScore(int score, byte[]? replay)
    {
        currentScore = score;
        int gold = Math.Max(0, RoundReward.Gold(score));
        int gem = Math.Max(0, RoundReward.Gem(score));
        var coins = TKGameCoinManager.Instance;
        coins.addGameCoin("gold", gold);
        coins.addGameCoin("gem", gem);
        InstallBest.Offer(score);
        var server = TKServerManager.Instance;
        // The round's end reaches the server at once, before its score and replay, which may wait.
        if (replay is not null && ReplayCodec.RoundIdOf(replay) is { } roundId) server.finishRound(roundId, score, replay);
        // A round of today's board is ranked on today's board only; the week keeps its own rounds.
        var board = RoundRecorder.lastRoundKind == IssuedRound.DailyKind ? TKServerManager.DailyLeaderboard : TKServerManager.WeeklyLeaderboard;
        server.writeScore(score, board, replay);
    }

    protected override void Start()
    {
        var holder = Instance;
        if (holder == this) return; // only a display shows anything
        currentScore = holder.currentScore;
        maxScore = holder.maxScore;
        if (AddGoldText is not null) AddGoldText.text = "+ " + DisplayNumber.Of(RoundReward.Gold(currentScore));
        if (AddGemText is not null) AddGemText.text = "+ " + DisplayNumber.Of(RoundReward.Gem(currentScore));
        if (currentScoreText is not null) currentScoreText.text = DisplayNumber.Of(currentScore);
        if (maxScore < currentScore) holder.maxScore = maxScore = currentScore;
        if (RoundRecorder.lastRoundKind == IssuedRound.DailyKind)
        {
            // A round of today's board is set against the day's best, not the week's.
            long today = TKServerManager.Instance.dailyBoard?.mine?.score ?? 0;
            if (maxScoreText is not null) maxScoreText.text = DisplayNumber.Of((int)Math.Max(today, currentScore));
            if (maxScoreCaption is not null) maxScoreCaption.text = TodayBestCaption;
            return;
        }
        // The lobby's figure when the server told it; else what this computer has seen.
        var week = TKServerManager.Instance.weeklyBest;
        int best = week is { } w ? Math.Max(w, currentScore) : Math.Max(InstallBest.Get(), maxScore);
        if (maxScoreText is not null) maxScoreText.text = DisplayNumber.Of(best);
        if (maxScoreCaption is not null) maxScoreCaption.text = week is null ? InstallBestCaption : WeekBestCaption;
    }
}
