namespace Gemfall.Server.Core.Replays;

/// <summary>How a replay came out when the rules played it (the numbering the game's rules report).</summary>
public enum ReplayStatus
{
    Ended = 0,
    NotEnded = 1,
    OverBudget = 2,
    Malformed = 3,
    OtherRules = 4,
}

/// <summary>What playing a replay gave: its status, and the score the round made when it ended.</summary>
public readonly record struct ReplayVerdict(ReplayStatus Status, int Score, int Frames);
