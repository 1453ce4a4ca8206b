using Nakama;

namespace Gemfall.Game.Tests.Online;

/// <summary>The library's own HTTP transport, with every request's path and body, and every reply, kept for the test to read.</summary>
public sealed class WireRecorder : IHttpAdapter
{
    readonly IHttpAdapter _inner = HttpRequestAdapter.WithGzip();
    readonly List<(string method, Uri uri, string body)> _sent = new();

    public ILogger Logger { get => _inner.Logger; set => _inner.Logger = value; }
    public TransientExceptionDelegate TransientExceptionDelegate => _inner.TransientExceptionDelegate;

    public IReadOnlyList<(string method, Uri uri, string body)> Sent { get { lock (_sent) return _sent.ToArray(); } }

    readonly List<(Uri uri, string reply)> _replies = new();

    /// <summary>The answers that came back, in the order they came.</summary>
    public IReadOnlyList<(Uri uri, string reply)> Replies { get { lock (_sent) return _replies.ToArray(); } }

    /// <summary>Requests it matches are sent on to nowhere: they are never answered, as by a server that hangs.</summary>
    public Func<Uri, bool>? Hangs;

    public async Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeout, CancellationToken? userCancelToken)
    {
        lock (_sent) _sent.Add((method, uri, body is null ? "" : System.Text.Encoding.UTF8.GetString(body)));
        if (Hangs?.Invoke(uri) == true) await new TaskCompletionSource<string>().Task;
        var reply = await _inner.SendAsync(method, uri, headers, body, timeout, userCancelToken);
        lock (_sent) _replies.Add((uri, reply));
        return reply;
    }
}
