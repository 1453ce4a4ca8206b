namespace Gemfall.Server.Core.Rounds;

/// <summary>What the game reports as a round ends: the round, its score, its game time and the digest of its replay.</summary>
public sealed record FinishReport(string RoundId, long Score, double GameSeconds, string Digest);
