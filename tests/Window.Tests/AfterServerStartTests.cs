/*
 * Checks that AfterServerStart holds a request back until the server's start task completes, then
 * passes it to the inner adapter once. The inner adapter only counts what reaches it and answers
 * "{}", and a TaskCompletionSource plays the server's start.
 */
using Gemfall.Desktop;
using Nakama;

namespace Gemfall.Window.Tests;

public sealed class AfterServerStartTests
{
    sealed class Answering : IHttpAdapter
    {
        public int Sent;
        public ILogger Logger { get; set; } = null!;
        public TransientExceptionDelegate TransientExceptionDelegate => _ => false;

        /// <summary>
        /// The reply is already complete, so any waiting the test sees comes from the wrapper.
        /// </summary>
        public Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeout, CancellationToken? userCancelToken)
        {
            Interlocked.Increment(ref Sent);
            return Task.FromResult("{}");
        }
    }

    [Fact]
    public async Task A_request_made_while_the_server_starts_is_sent_once_it_has_started()
    {
        var start = new TaskCompletionSource();
        var inner = new Answering();
        var transport = new AfterServerStart(inner, start.Task);

        var reply = transport.SendAsync("POST", new Uri("http://127.0.0.1:7350/v2/account/authenticate/device"), new Dictionary<string, string>(), [], 10, null);
        // These two checks hold only before SetResult: the request is pending and nothing has been
        // sent.
        Assert.False(reply.IsCompleted);
        Assert.Equal(0, inner.Sent);

        start.SetResult();
        Assert.Equal("{}", await reply);
        Assert.Equal(1, inner.Sent);
        // once started, nothing waits
        Assert.True(transport.SendAsync("GET", new Uri("http://127.0.0.1:7350/v2/account"), new Dictionary<string, string>(), [], 10, null).IsCompleted);
    }
}
