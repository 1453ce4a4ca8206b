/*
 * Checks the gold and gems paid for a score: gold fits the rounded natural logarithm, as ln 500 =
 * 6.21 gives 6 and ln 99999 = 11.51 gives 12, and score 0 pays nothing.
 */
using com.tovikar;

namespace Gemfall.Game.Tests.Round;

public class RewardTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 0)]
    [InlineData(100, 5, 0)]
    [InlineData(500, 6, 0)]
    [InlineData(1000, 7, 0)]
    [InlineData(10000, 9, 0)]
    [InlineData(99999, 12, 0)]
    [InlineData(100000, 12, 1)]
    [InlineData(10000000, 16, 6)]
    public void Gold_and_gems_follow_the_log_of_the_score(int score, int gold, int gem)
    {
        Assert.Equal(gold, RoundReward.Gold(score));
        Assert.Equal(gem, RoundReward.Gem(score));
    }
}
