namespace com.tovikar;

/// <summary>
/// Sits in the game's HTTP pipeline and notes a reply's Retry-After for the caller that asked to
/// watch (the library's error carries the status and message only). The note travels with the
/// caller's async flow, so concurrent calls never see each other's.
/// </summary>
public sealed class RetryAfterWatch(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    /// <summary>What a watched call was told; null when the reply had no Retry-After.</summary>
    public sealed class Note
    {
        public TimeSpan? retryAfter;
    }

    static readonly AsyncLocal<Note?> _watching = new();

    /// <summary>Starts watching the calls made from here on in the caller's flow.</summary>
    public static Note Watch() => _watching.Value = new Note();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (_watching.Value is { } note && response.Headers.RetryAfter is { } after)
            note.retryAfter = after.Delta ?? (after.Date is { } at ? at - DateTimeOffset.UtcNow : null);
        return response;
    }
}
