/*
 * Sends a table of faulty requests over plain HTTP and checks that each gets its expected 4xx
 * status and a JSON error body. One server and two players serve the whole table: "player"
 * supplies the credentials, while "other" is the receiver of gifts and the source of a foreign
 * token payload. Mismatches are gathered and reported together after the loop. The test then reads
 * back leaderboard, notifications, profile and devices to see that the refused requests stored
 * nothing. The derived class repeats it on Postgres.
 */
using System.Net;
using System.Text.Json;

namespace Gemfall.Server.Tests;

public class BadInputTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    /// <summary>
    /// Chooses the Authorization header of a row; the switch in the loop turns it into the header
    /// text. Key and WrongKey use basic authentication, the rest except None send a bearer token.
    /// </summary>
    private enum Auth { None, Key, WrongKey, Session, Refresh, Expired, Forged }

    [SkippableFact]
    public async Task Every_class_of_bad_input_gets_a_4xx_JSON_error_and_writes_nothing()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client, "player");
        var other = await server.NewPlayerAsync(client, "other");
        // Holds the same token string as the player's live session. It is expired only while the
        // loop has the server clock moved forward.
        var expired = Session.Restore(player.AuthToken);
        var parts = player.AuthToken.Split('.');
        // The player's header and signature around the other player's payload: well formed, but
        // the signature does not match the content.
        var forged = $"{parts[0]}.{other.AuthToken.Split('.')[1]}.{parts[2]}";
        // A valid id that belongs to no account, so the receiver check must answer 404, whereas
        // the malformed "bob" must get 400.
        var ghost = Guid.NewGuid().ToString();
        // Used as a device id it also breaks the 128-character limit. The row expects 413 and not
        // 400, so the body size has to be judged before the id.
        var big = new string('x', 5000);
        // The procedure endpoint takes its payload as a JSON string that itself holds JSON, so {}
        // travels as "{}" with the quotes. The row "rpc body not a JSON string" leaves this step
        // out on purpose and sends the bare object.
        string Rpc(string payload) => JsonSerializer.Serialize(payload);

        // Apart from the named fault a row should be acceptable, or its status could come from a
        // different check: device ids, for instance, keep at least ten characters. Some
        // neighbouring rows differ deliberately: a missing facebook token is 400 but a missing
        // refresh token is 401. The score of twenty nines does not fit a 64-bit integer. The LIMIT
        // and li%6Dit rows require the limit to be enforced however the parameter name is spelled.
        var cases = new (string Name, HttpMethod Method, string Path, Auth Auth, string? Body, HttpStatusCode Status)[]
        {
            ("malformed JSON", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, "{\"id\": ", HttpStatusCode.BadRequest),
            ("body not an object", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, "[1,2]", HttpStatusCode.BadRequest),
            ("device id with a control character", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, "{\"id\": \"device-\\u0007-bell\"}", HttpStatusCode.BadRequest),
            ("device id with a C1 control character", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, "{\"id\": \"device-\\u0085-line\"}", HttpStatusCode.BadRequest),
            ("device id as number", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, "{\"id\": 1234567890123}", HttpStatusCode.BadRequest),
            ("create not a boolean", HttpMethod.Post, "/v2/account/authenticate/device?create=maybe", Auth.Key, "{\"id\": \"device-bad-create\"}", HttpStatusCode.BadRequest),
            ("vars not strings", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, "{\"id\": \"device-bad-vars1\", \"vars\": {\"a\": 1}}", HttpStatusCode.BadRequest),
            ("body too large", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, $"{{\"id\": \"{big}\"}}", HttpStatusCode.RequestEntityTooLarge),
            ("username with spaces", HttpMethod.Post, "/v2/account/authenticate/device?username=a%20b", Auth.Key, "{\"id\": \"device-bad-name1\"}", HttpStatusCode.BadRequest),
            ("no server key", HttpMethod.Post, "/v2/account/authenticate/device", Auth.None, "{\"id\": \"device-no-key-01\"}", HttpStatusCode.Unauthorized),
            ("wrong server key", HttpMethod.Post, "/v2/account/authenticate/device", Auth.WrongKey, "{\"id\": \"device-bad-key-1\"}", HttpStatusCode.Unauthorized),
            ("session where the key belongs", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Session, "{\"id\": \"device-bearer-01\"}", HttpStatusCode.Unauthorized),
            ("facebook token missing", HttpMethod.Post, "/v2/account/authenticate/facebook", Auth.Key, "{}", HttpStatusCode.BadRequest),
            ("refresh token missing", HttpMethod.Post, "/v2/account/session/refresh", Auth.Key, "{}", HttpStatusCode.Unauthorized),
            ("no session", HttpMethod.Get, "/v2/account", Auth.None, null, HttpStatusCode.Unauthorized),
            ("forged session", HttpMethod.Put, "/v2/account", Auth.Forged, "{\"display_name\": \"Forged\"}", HttpStatusCode.Unauthorized),
            ("refresh token as session", HttpMethod.Put, "/v2/account", Auth.Refresh, "{\"display_name\": \"Refresh\"}", HttpStatusCode.Unauthorized),
            ("display name as number", HttpMethod.Put, "/v2/account", Auth.Session, "{\"display_name\": 5}", HttpStatusCode.BadRequest),
            ("display name too long", HttpMethod.Put, "/v2/account", Auth.Session, $"{{\"display_name\": \"{new string('n', 300)}\"}}", HttpStatusCode.BadRequest),
            ("bad user id", HttpMethod.Get, "/v2/user?ids=not-a-uuid", Auth.Session, null, HttpStatusCode.BadRequest),
            ("unknown leaderboard write", HttpMethod.Post, "/v2/leaderboard/lb_other", Auth.Session, "{\"score\": \"10\"}", HttpStatusCode.NotFound),
            ("unknown leaderboard list", HttpMethod.Get, "/v2/leaderboard/lb_other?limit=10", Auth.Session, null, HttpStatusCode.NotFound),
            ("score not a number", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, "{\"score\": \"lots\"}", HttpStatusCode.BadRequest),
            ("score out of range", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, "{\"score\": \"99999999999999999999\"}", HttpStatusCode.BadRequest),
            ("subscore as boolean", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, "{\"score\": \"10\", \"subscore\": true}", HttpStatusCode.BadRequest),
            ("operator that overwrites", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, "{\"score\": \"1\", \"operator\": \"SET\"}", HttpStatusCode.BadRequest),
            ("metadata not an object", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, "{\"score\": \"10\", \"metadata\": \"[1]\"}", HttpStatusCode.BadRequest),
            ("expired session writes", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Expired, "{\"score\": \"10\"}", HttpStatusCode.Unauthorized),
            ("limit zero", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=0", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit over 100", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=101", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit not a number", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=ten", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit given twice", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=1&limit=2", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit over 100, named in capitals", HttpMethod.Get, "/v2/leaderboard/lb_weekly?LIMIT=101", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit over 100, name percent-encoded", HttpMethod.Get, "/v2/leaderboard/lb_weekly?li%6Dit=101", Auth.Session, null, HttpStatusCode.BadRequest),
            ("bad cursor", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=10&cursor=%%%", Auth.Session, null, HttpStatusCode.BadRequest),
            ("bad owner id", HttpMethod.Get, "/v2/leaderboard/lb_weekly/owner/nobody?limit=1", Auth.Session, null, HttpStatusCode.BadRequest),
            ("bad notification id", HttpMethod.Delete, "/v2/notification?ids=nope", Auth.Session, null, HttpStatusCode.BadRequest),
            ("bad notification cursor", HttpMethod.Get, "/v2/notification?limit=10&cacheable_cursor=zzz", Auth.Session, null, HttpStatusCode.BadRequest),
            ("unknown procedure", HttpMethod.Post, "/v2/rpc/give_gold", Auth.Session, Rpc("{}"), HttpStatusCode.NotFound),
            ("rpc body not a JSON string", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Raw.GiftPayload(other.UserId, player.UserId), HttpStatusCode.BadRequest),
            ("rpc payload not JSON", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Rpc("user_id=1"), HttpStatusCode.BadRequest),
            ("rpc bad receiver id", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Rpc(Raw.GiftPayload("bob", player.UserId)), HttpStatusCode.BadRequest),
            ("rpc unknown receiver", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Rpc(Raw.GiftPayload(ghost, player.UserId)), HttpStatusCode.NotFound),
            ("rpc code as text", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Rpc(Raw.GiftPayload(other.UserId, player.UserId).Replace("\"code\":1", "\"code\":\"1\"")), HttpStatusCode.BadRequest),
            ("rpc content as text", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Rpc(Raw.GiftPayload(other.UserId, player.UserId).Replace("{\"content\":\"test 1234\"}", "\"test\"")), HttpStatusCode.BadRequest),
            ("rpc without session", HttpMethod.Post, "/v2/rpc/send_notification", Auth.None, Rpc(Raw.GiftPayload(other.UserId, player.UserId)), HttpStatusCode.Unauthorized),
            ("unknown route", HttpMethod.Get, "/v2/nothing-here", Auth.Session, null, HttpStatusCode.NotFound),
        };

        // Plain HTTP is needed because many rows are malformed in ways a typed client call cannot
        // express.
        using var http = server.NewHttp();
        // Failures are collected instead of asserted one by one, so a single run shows every row
        // that went wrong.
        var wrong = new List<string>();
        foreach (var c in cases)
        {
            // Three hours outlive the session. The clock is put back right after the request,
            // because later rows and the closing checks use the same player's token and need it
            // valid.
            if (c.Auth == Auth.Expired) server.Clock.Advance(TimeSpan.FromHours(3));
            // The default arm serves None: a null header means the request carries no credentials.
            var header = c.Auth switch
            {
                Auth.Key => Raw.Basic(ServerOptions.DefaultServerKey),
                Auth.WrongKey => Raw.Basic("qwlbtfendo!rixvuzzq"),
                Auth.Session => Raw.Bearer(player.AuthToken),
                Auth.Refresh => Raw.Bearer(player.RefreshToken),
                Auth.Expired => Raw.Bearer(expired.AuthToken),
                Auth.Forged => Raw.Bearer(forged),
                _ => null,
            };
            var (status, body) = await Raw.SendAsync(http, c.Method, c.Path, header, c.Body);
            if (c.Auth == Auth.Expired) server.Clock.Advance(-TimeSpan.FromHours(3));
            // The error must be an object with a numeric code and a text message. A row with the
            // right status but another body still counts as wrong.
            var shaped = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number
                && body.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String;
            if (status != c.Status || !shaped) wrong.Add($"{c.Name}: {(int)status} {body}");
        }
        Assert.Empty(wrong);

        // Nothing of the above left a trace.
        Assert.Empty((await client.ListLeaderboardRecordsAsync(player, "lb_weekly", null, null, 100)).Records);
        // The gift rows that name a real receiver name this player, so a notification stored in
        // spite of an error would appear here.
        Assert.Empty((await client.ListNotificationsAsync(other, 100)).Notifications);
        // Rows above tried to set a display name with a wrong type, an excessive length or a
        // refresh token; it must still be empty.
        Assert.Equal(("player", ""), ((await client.GetAccountAsync(player)).User.Username, (await client.GetAccountAsync(player)).User.DisplayName));
        // These ids come from rows whose device id was acceptable and whose fault lay elsewhere,
        // in the key, the name, the vars or the create flag. Looking them up with create set to
        // false gives 404 if no account was made, and cannot make one itself.
        foreach (var device in new[] { "device-bad-create", "device-bad-vars1", "device-bad-name1", "device-no-key-01", "device-bad-key-1", "device-bearer-01" })
        {
            var missing = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync(device, null, create: false));
            Assert.Equal(404, missing.StatusCode);
        }
    }
}

public class BadInputTestsOnPostgres : BadInputTests
{
    protected override Backend Backend => Backend.Postgres;
}
