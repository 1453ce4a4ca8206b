namespace com.tovikar;

public enum ReplayStatus { Ended, NotEnded, OverBudget, Malformed, OtherRules }

/// <summary>What playing a replay gave: how it ended, the score, the frames run, the final grid and the log of clears.</summary>
public sealed record ReplayOutcome(ReplayStatus status, int score, int frames, string board, string clears);
