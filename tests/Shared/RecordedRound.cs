namespace Gemfall.Testing;

/// <summary>What a played round left: its replay, and the score, grid and clears it ended with.</summary>
public sealed record RecordedRound(byte[] Replay, int Score, string Board, string Clears);
