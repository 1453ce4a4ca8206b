namespace Gemfall.Server.Storage;

/// <summary>
/// The records around an owner: the position of the first in rank order, the rows from there (ranks filled in), and
/// how many records the period holds, all as the rank index stood at one moment.
/// </summary>
public sealed record OwnerWindow(int Offset, IReadOnlyList<LeaderboardRow> Rows, long Total);
