namespace com.tovikar;

/// <summary>What a round's score is worth: gold grows with the log of the score, gems only from 100000 up.</summary>
public static class RoundReward
{
    public static int Gold(int score) => score >= 2 ? DisplayNumber.Round(MathF.Log(score)) : 0;

    // the log of the whole quotient: integer division first, as the reward table has it
    public static int Gem(int score) => score >= 100000 ? DisplayNumber.Round(MathF.Log(score / 36791)) : 0;
}
