namespace Gemfall.Testing;

/// <summary>What a played round left: its replay, and the score, grid and clears it ended with.</summary>
public sealed record RecordedRound(byte[] replay, int score, string board, string clears);
