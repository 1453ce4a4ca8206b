namespace com.tovikar;

/// <summary>
/// The one call the server makes into the game's rules, with plain values only, since the server
/// loads the rules in a context of their own: the replay's bytes and a time budget in, its status
/// (a <see cref="ReplayStatus"/>), score and frames out.
/// </summary>
public static class ReplayCheck
{
    public static (int status, int score, int frames) Verify(byte[] replay, int budgetMilliseconds)
    {
        RoundReplay decoded;
        try
        {
            decoded = ReplayCodec.Decode(replay);
        }
        catch (ReplayFormatException e)
        {
            return ((int)(e.otherRules ? ReplayStatus.OtherRules : ReplayStatus.Malformed), 0, 0);
        }
        var outcome = HeadlessReplay.Run(decoded, TimeSpan.FromMilliseconds(budgetMilliseconds));
        return ((int)outcome.status, outcome.score, outcome.frames);
    }
}
