/*
 * Forwards HTTP requests from a loopback port to the test's server and can refuse score writes on
 * demand, so that a test can see how a client behaves towards a busy server. StartAsync is the way
 * in: it builds the app, starts it and reads back the port it was given. Pass then handles each
 * request, either answering 503 itself or copying the request to the server and the reply back,
 * and Note records the score writes. Requests may run at the same time on other threads than the
 * test's, hence the volatile flag and the lock.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gemfall.Game.Tests.Online;

/// <summary>
/// A real HTTP front on a free loopback port before the test's server, as a load balancer would be:
/// it passes every request through, except score writes while <see cref="Busy"/> is set, which it
/// answers 503 with Retry-After as an overloaded server does. It notes each score write it saw.
/// </summary>
public sealed class BusyFront : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly HttpClient _server;
    /// <summary>
    /// Guarded by a lock on the list itself. Writes hands out a copy, so a test can walk through it
    /// while requests go on adding.
    /// </summary>
    readonly List<(long at, int score, int status)> _writes = [];

    public volatile bool Busy;
    public readonly int RetryAfterSeconds;
    /// <summary>
    /// Zero until StartAsync has finished.
    /// </summary>
    public int Port { get; private set; }

    /// <summary>The score writes seen: when (milliseconds of <see cref="Environment.TickCount64"/>), the score, the status answered.</summary>
    public IReadOnlyList<(long at, int score, int status)> Writes { get { lock (_writes) return _writes.ToArray(); } }

    BusyFront(int serverPort, int retryAfterSeconds)
    {
        this.RetryAfterSeconds = retryAfterSeconds;
        _server = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + serverPort) };
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the number is known only once the app has
        // started.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Pass);
    }

    public static async Task<BusyFront> StartAsync(int serverPort, int retryAfterSeconds = 1)
    {
        var front = new BusyFront(serverPort, retryAfterSeconds);
        await front._app.StartAsync();
        // Single holds because the constructor listens on one endpoint.
        var address = front._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        front.Port = new Uri(address).Port;
        return front;
    }

    async Task Pass(HttpContext context)
    {
        var request = context.Request;
        // The request stream can be read once, but the body is needed both for forwarding and for
        // the note.
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        // Whole path segments are compared: /v2/leaderboard/lb_weekly counts, /v2/leaderboards
        // does not. Reads of the ranking are GETs and pass even while Busy is set.
        bool scoreWrite = request.Method == "POST" && request.Path.StartsWithSegments("/v2/leaderboard");
        if (scoreWrite && Busy)
        {
            Note(body.ToArray(), 503);
            context.Response.StatusCode = 503;
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await context.Response.WriteAsync("{\"code\":14,\"message\":\"busy\"}");
            return;
        }
        using var forward = new HttpRequestMessage(new HttpMethod(request.Method), request.Path + request.QueryString);
        if (body.Length > 0)
        {
            forward.Content = new ByteArrayContent(body.ToArray());
            if (request.ContentType is { } type) forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        // Accept-Encoding is among the headers left behind, so the server is not asked to compress
        // a reply whose Content-Encoding would not be passed on.
        foreach (var h in request.Headers)
            if (h.Key is "Authorization" or "Accept") forward.Headers.TryAddWithoutValidation(h.Key, h.Value.ToArray());
        using var answer = await _server.SendAsync(forward);
        var reply = await answer.Content.ReadAsByteArrayAsync();
        // Noted after the reply, so the time is that of the answer; if the server cannot be
        // reached, nothing is noted.
        if (scoreWrite) Note(body.ToArray(), (int)answer.StatusCode);
        context.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentType is { } replyType) context.Response.ContentType = replyType.ToString();
        await context.Response.Body.WriteAsync(reply);
    }

    void Note(byte[] body, int status)
    {
        using var json = System.Text.Json.JsonDocument.Parse(body);
        // Takes both shapes of body: {"record":{"score":"640"}} and {"score":640} each give 640.
        var record = json.RootElement.TryGetProperty("record", out var inner) ? inner : json.RootElement;
        var value = record.GetProperty("score");
        int score = value.ValueKind == System.Text.Json.JsonValueKind.String
            ? int.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : value.GetInt32();
        lock (_writes) _writes.Add((Environment.TickCount64, score, status));
    }

    public async ValueTask DisposeAsync()
    {
        // The front goes first, so that no request is still using the client when it is disposed.
        await _app.DisposeAsync();
        _server.Dispose();
    }
}
