using Nakama;

namespace com.tovikar;

/// <summary>
/// How a failed score write is answered: a refusal (the server judged the round: 400, or another
/// answer that asking again cannot change) is given up and shown; anything else — busy (503, 429),
/// a server fault, a timeout, no connection — is sent again later.
/// </summary>
public readonly record struct ScoreWriteFailure(bool refused, string message)
{
    public static ScoreWriteFailure Of(Exception e)
    {
        // With no retries left the library wraps the last failure in a cancellation.
        while (e is TaskCanceledException { InnerException: { } inner }) e = inner;
        return e is ApiResponseException { StatusCode: >= 400 and < 500 and not (401 or 408 or 429) } refusal
            ? new ScoreWriteFailure(true, refusal.Message)
            : new ScoreWriteFailure(false, e.Message);
    }
}
