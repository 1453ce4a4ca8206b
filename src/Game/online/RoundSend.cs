namespace com.tovikar;

/// <summary>One round in the outbox as this run sees it: its record, where it stands, and when it is tried next.</summary>
public sealed class RoundSend(OutboxRound round)
{
    public readonly OutboxRound round = round;
    public RoundSendState state { get; internal set; } = RoundSendState.Sending;
    /// <summary>The server's reason when it refused the round.</summary>
    public string? refusal { get; internal set; }
    public int attempts { get; internal set; }
    /// <summary>When it may be sent next, in milliseconds of <see cref="Environment.TickCount64"/>.</summary>
    internal long dueAt;

    readonly TaskCompletionSource _firstTry = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Ends when the first attempt has ended, however it went (never fails).</summary>
    public Task firstTry => _firstTry.Task;

    internal void FirstTryEnded() => _firstTry.TrySetResult();
}
