namespace com.tovikar;

/// <summary>How a replay came out; the server reads the numbers, so a value keeps its number.</summary>
public enum ReplayStatus
{
    Ended = 0,
    NotEnded = 1,
    OverBudget = 2,
    Malformed = 3,
    OtherRules = 4,
    /// <summary>The time-over offer taken a second time in the round.</summary>
    ExtraSecondsTwice = 5,
    /// <summary>The offer taken while the time-over panel was not offering it.</summary>
    ExtraSecondsNotOffered = 6,
    /// <summary>More unpaused game time than the round's rules allow.</summary>
    PastTimeBound = 7,
    /// <summary>A pause or resume from the time over on, when the live round offers neither.</summary>
    PauseNotOffered = 8,
}

/// <summary>What playing a replay gave: how it ended, the score, the frames run, the final grid and the log of clears.</summary>
public sealed record ReplayOutcome(ReplayStatus status, int score, int frames, string board, string clears);
