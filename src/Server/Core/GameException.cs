namespace Gemfall.Server.Core;

/// <summary>A refusal that the caller is told about; the message is safe to show.</summary>
public sealed class GameException(ErrorCode code, string message) : Exception(message)
{
    public ErrorCode Code { get; } = code;

    /// <summary>When to ask again, for a refusal that passes (busy, over a rate): answered as Retry-After.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static GameException BadInput(string message) => new(ErrorCode.InvalidArgument, message);
    public static GameException NotFound(string message) => new(ErrorCode.NotFound, message);
    public static GameException Unauthenticated(string message) => new(ErrorCode.Unauthenticated, message);
}
