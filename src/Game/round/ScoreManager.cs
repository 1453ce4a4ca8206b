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
        TKServerManager.Instance.writeScore(score, TKServerManager.WeeklyLeaderboard, replay);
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
        if (maxScoreText is not null)
        {
            if (maxScore < currentScore) holder.maxScore = maxScore = currentScore;
            maxScoreText.text = DisplayNumber.Of(maxScore);
        }
    }
}
