/*
 * Covers how a client gets a session and how long it keeps it: device login, user names, the
 * server key, restoring, refreshing and tampered tokens. Each test starts its own server on the
 * chosen Backend, and the expiry tests move that server's clock instead of waiting. Refusals are
 * checked by status code, and where a refused call might have left an account behind, a login with
 * create set to false looks for it. The derived class repeats everything on Postgres.
 */
using System.Net;
using System.Text;

namespace Gemfall.Server.Tests;

public class AuthenticationTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task Device_login_creates_the_account_once_and_finds_it_again()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();

        var first = await client.AuthenticateDeviceAsync("device-aaaa-0001");
        // The same id a second time must find the first account, so only the first session may
        // report Created.
        var second = await client.AuthenticateDeviceAsync("device-aaaa-0001");

        Assert.True(first.Created);
        Assert.False(second.Created);
        Assert.Equal(first.UserId, second.UserId);
        Assert.False(string.IsNullOrEmpty(first.Username));
        Assert.False(first.IsExpired);
        var account = await client.GetAccountAsync(second);
        Assert.Equal(first.UserId, account.User.Id);
        Assert.Equal(first.Username, account.User.Username);
        Assert.Equal("device-aaaa-0001", account.Devices.Single().Id);
    }

    [SkippableFact]
    public async Task Usernames_are_kept_unique_and_generated_when_missing()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();

        var alice = await client.AuthenticateDeviceAsync("device-alice-01", "alice");
        // A different device asks for a name already in use, so the 409 concerns the name and not
        // the device.
        var taken = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync("device-other-01", "alice"));
        // The five logins run together, so generated names must also stay distinct under
        // concurrent registration. The D5 padding gives ids such as device-gen-00003, long enough
        // for the ten-character minimum.
        var generated = await Task.WhenAll(Enumerable.Range(0, 5).Select(i => client.AuthenticateDeviceAsync($"device-gen-{i:D5}")));

        Assert.Equal("alice", alice.Username);
        Assert.Equal(409, taken.StatusCode);
        Assert.Equal(5, generated.Select(s => s.Username).Distinct().Count());
        // Readable: two words and a number, as "AmberOtter42".
        Assert.All(generated, s => Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]+[1-9][0-9]$", s.Username));
        // The refused registration left no account behind.
        var none = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync("device-other-01", null, create: false));
        // With create set to false an unknown device gets 404 instead of a new account, so the
        // check itself adds nothing.
        Assert.Equal(404, none.StatusCode);
    }

    [SkippableFact]
    public async Task Simultaneous_first_logins_of_one_device_share_one_account()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();

        // All eight requests are started before any is awaited, so they can reach the server while
        // the account does not exist yet.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.AuthenticateDeviceAsync("device-race-0001")));

        Assert.Single(sessions.Select(s => s.UserId).Distinct());
        // One request creates the account; the other seven must come back as ordinary logins to
        // it, not as errors.
        Assert.Single(sessions, s => s.Created);
    }

    [SkippableFact]
    public async Task Device_ids_must_have_10_to_128_characters()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        // A null status means the login must succeed. Both limits are inclusive: 10 and 128 pass,
        // while 9 and 129, one step outside, get 400.
        var cases = new (int Length, int? Status)[] { (9, 400), (10, null), (128, null), (129, 400) };

        foreach (var (length, status) in cases)
        {
            var id = new string('d', length);
            if (status is null)
            {
                Assert.False(string.IsNullOrEmpty((await client.AuthenticateDeviceAsync(id)).UserId));
            }
            else
            {
                var error = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync(id));
                Assert.Equal(status!.Value, (int)error.StatusCode);
            }
        }
    }

    [SkippableFact]
    public async Task A_wrong_server_key_is_refused_and_creates_nothing()
    {
        await using var server = await TestServer.StartAsync(Backend);

        var error = await Assert.ThrowsAsync<ApiResponseException>(() => server.NewClient("not-the-key").AuthenticateDeviceAsync("device-key-00001"));

        Assert.Equal(401, error.StatusCode);
        // 16 is the gRPC code for an unauthenticated call, sent in the error body beside HTTP
        // status 401.
        Assert.Equal(16, error.GrpcStatusCode);
        // This lookup uses the right key, so its 404 speaks about the account and not about the
        // key.
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => server.NewClient().AuthenticateDeviceAsync("device-key-00001", null, create: false));
        Assert.Equal(404, missing.StatusCode);
    }

    [SkippableFact]
    public async Task A_restored_session_works_until_it_expires_on_the_server()
    {
        await using var server = await TestServer.StartAsync(Backend, o => o with { SessionLifetime = TimeSpan.FromHours(2) });
        var client = server.NewClient();
        var original = await client.AuthenticateDeviceAsync("device-restore-1");

        // Restoring takes only the two token strings and makes no request, so the user id and name
        // compared below are read out of the token.
        var restored = Session.Restore(original.AuthToken, original.RefreshToken);
        Assert.Equal(original.UserId, restored.UserId);
        Assert.Equal(original.Username, restored.Username);
        // Two hours are 7200 seconds; one second either way is tolerated.
        Assert.InRange(restored.ExpireTime - restored.CreateTime, 7199, 7201);
        Assert.Equal(original.UserId, (await client.GetAccountAsync(restored)).User.Id);

        // Only the server's clock moves, to one second past the lifetime, so the refusal must come
        // from the server's own expiry check.
        server.Clock.Advance(TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1));
        var expired = await Assert.ThrowsAsync<ApiResponseException>(() => server.NewClient().GetAccountAsync(restored));
        Assert.Equal(401, expired.StatusCode);
    }

    [SkippableFact]
    public async Task Refresh_gives_a_new_session_until_the_refresh_token_expires()
    {
        await using var server = await TestServer.StartAsync(Backend, o => o with { RefreshLifetime = TimeSpan.FromDays(7) });
        var client = server.NewClient();
        var session = await client.AuthenticateDeviceAsync("device-refresh-1");

        // Three hours are well within the seven-day refresh lifetime set above.
        server.Clock.Advance(TimeSpan.FromHours(3));
        var renewed = await client.SessionRefreshAsync(session);
        Assert.Equal(session.UserId, renewed.UserId);
        Assert.Equal(session.UserId, (await client.GetAccountAsync(renewed)).User.Id);

        // Eight more days outlast the seven-day lifetime even for a refresh token issued at the
        // three-hour mark.
        server.Clock.Advance(TimeSpan.FromDays(8));
        var stale = await Assert.ThrowsAsync<ApiResponseException>(() => client.SessionRefreshAsync(Session.Restore(session.AuthToken, session.RefreshToken)));
        Assert.Equal(401, stale.StatusCode);
    }

    [SkippableFact]
    public async Task Tokens_of_the_wrong_kind_or_altered_are_refused()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var session = await server.NewPlayerAsync();
        var other = await server.NewPlayerAsync();
        using var http = server.NewHttp();

        // A token has three parts joined by dots: header, payload and signature. The cases below
        // recombine them.
        var parts = session.AuthToken.Split('.');
        var otherPayload = other.AuthToken.Split('.')[1];
        // Each entry breaks one thing: a genuine token of the other kind, another player's payload
        // under this player's signature, an empty signature, a header that declares no algorithm,
        // and text that is no token. The key describes the case. The padding is trimmed because
        // token parts are encoded without it.
        var tokens = new Dictionary<string, string>
        {
            ["refresh token as session"] = session.RefreshToken,
            ["payload swapped"] = $"{parts[0]}.{otherPayload}.{parts[2]}",
            ["signature cut"] = $"{parts[0]}.{parts[1]}.",
            ["unsigned"] = $"{Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"alg\":\"none\",\"typ\":\"JWT\"}")).TrimEnd('=')}.{parts[1]}.",
            ["garbage"] = "abc",
        };
        foreach (var (name, token) in tokens)
        {
            var (status, body) = await Raw.SendAsync(http, HttpMethod.Get, "/v2/account", Raw.Bearer(token), null);
            // The case name is the assertion message, so a failure tells which token got through.
            Assert.True(status == HttpStatusCode.Unauthorized, name);
            Assert.Equal(16, body.GetProperty("code").GetInt32());
        }
        // The reverse mix-up: a session token sent where a refresh token belongs. The server key
        // is correct, so the 401 can only be about the token.
        var (refreshStatus, _) = await Raw.SendAsync(http, HttpMethod.Post, "/v2/account/session/refresh",
            Raw.Basic(ServerOptions.DefaultServerKey), $"{{\"token\":\"{session.AuthToken}\"}}");
        Assert.Equal(HttpStatusCode.Unauthorized, refreshStatus);
    }
}

public class AuthenticationTestsOnPostgres : AuthenticationTests
{
    protected override Backend Backend => Backend.Postgres;
}
