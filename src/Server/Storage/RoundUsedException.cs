namespace Gemfall.Server.Storage;

/// <summary>A score write named a round whose score was already written: the write was undone.</summary>
public sealed class RoundUsedException(string roundId) : Exception($"Round {roundId} was already used.")
{
    public string RoundId { get; } = roundId;
}
