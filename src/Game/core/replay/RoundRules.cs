namespace com.tovikar;

/// <summary>
/// The version of the rules that decide a round (board, timer, combo). A replay carries the version
/// it was played under and is only replayed by the same rules: raise this whenever a change could
/// make the same seed, steps and inputs end differently.
/// </summary>
public static class RoundRules
{
    // 2: the round id in the replay; extra seconds once and only when offered, and the round's time bounded.
    public const int Version = 2;
}
