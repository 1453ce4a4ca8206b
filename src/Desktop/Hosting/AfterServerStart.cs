using Nakama;

namespace Gemfall.Desktop;

/// <summary>
/// The game's transport to its server while the server inside the game is still starting (it takes a
/// second or two, beside the first frames): a request waits for the start instead of being refused, so a
/// player who signs in at once is not told that the server cannot be reached.
/// </summary>
internal sealed class AfterServerStart(IHttpAdapter inner, Task started) : IHttpAdapter
{
    /// <summary>The longest a request waits; a start that takes longer leaves the request to fail as it would have.</summary>
    static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(15);

    public ILogger Logger { get => inner.Logger; set => inner.Logger = value; }
    public TransientExceptionDelegate TransientExceptionDelegate => inner.TransientExceptionDelegate;

    public async Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeout, CancellationToken? userCancelToken)
    {
        if (!started.IsCompleted)
        {
            try { await started.WaitAsync(MaxWait).ConfigureAwait(false); }
            catch (TimeoutException) { }
        }
        return await inner.SendAsync(method, uri, headers, body, timeout, userCancelToken).ConfigureAwait(false);
    }
}
