namespace Gemfall.Server.Core.Replays;

/// <summary>How a replay came out when the rules played it (the numbering the game's rules report).</summary>
public enum ReplayStatus
{
    Ended = 0,
    NotEnded = 1,
    OverBudget = 2,
    Malformed = 3,
    OtherRules = 4,
    ExtraSecondsTwice = 5,
    ExtraSecondsNotOffered = 6,
    PastTimeBound = 7,
    PauseNotOffered = 8,
}

/// <summary>
/// What playing a replay gave: its status, the score the round made when it ended, and what its
/// header and frames say of the round: its seed, the round id the server issued (null for none) and
/// its recorded game time in seconds (the sum of its frame steps, pauses included).
/// </summary>
public readonly record struct ReplayVerdict(ReplayStatus Status, int Score, int Frames, long Seed = 0, string? RoundId = null, double GameSeconds = 0);
