namespace com.tovikar;

/// <summary>
/// The one call the server makes into the game's rules, with plain values only, since the server
/// loads the rules in a context of their own: the replay's bytes and the budget's question ("is
/// this replay over its budget?", asked every few frames) in; its status (a <see cref="ReplayStatus"/>),
/// score and frames, and its seed, round id and recorded game time (seconds, the sum of its steps) out.
/// </summary>
public static class ReplayCheck
{
    // The rules read the options file (hints, sound) as a scene starts: here there is none to read,
    // and nothing of the server's own folders is touched.
    static ReplayCheck() => Gemfall.Engine.Application.Configure(null, Path.Combine(Path.GetTempPath(), "gemfall-replay-check-" + Environment.ProcessId));

    // A checking worker decodes one replay after another: into the same buffers.
    [ThreadStatic] static ReplayBuffers? _buffers;

    public static (int status, int score, int frames, long seed, string? roundId, double gameSeconds) Verify(byte[] replay, Func<bool> overBudget)
    {
        RoundReplay decoded;
        try
        {
            decoded = ReplayCodec.Decode(replay, _buffers ??= new ReplayBuffers());
        }
        catch (ReplayFormatException e)
        {
            return ((int)(e.otherRules ? ReplayStatus.OtherRules : ReplayStatus.Malformed), 0, 0, 0, null, 0);
        }
        var outcome = HeadlessReplay.Run(decoded, overBudget);
        return ((int)outcome.status, outcome.score, outcome.frames, decoded.seed, decoded.roundId, decoded.gameSeconds);
    }
}
