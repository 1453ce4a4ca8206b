/*
 * Pins the JSON of HTTP replies and of a socket push, down to the order of members and whether a
 * number is written as text. One test first makes its calls against a running server, in an order
 * that sets up what each reply must show, then checks the parsed results. GetAsync fails at once
 * on any status but 200, and Names lists an object's members for comparison with the expected
 * arrays.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Tests;

/// <summary>The replies as bytes on the wire: member names in order, 64-bit integers as strings, RFC 3339 times.</summary>
public class WireFormatTests
{
    /// <summary>
    /// create_time and update_time must carry exactly six fraction digits, expiry_time none. The
    /// patterns check the shape only: a month of 99 would match.
    /// </summary>
    private const string Micros = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{6}Z$";
    private const string Seconds = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$";

    private static readonly string[] UserMembers =
        ["id", "username", "display_name", "avatar_url", "lang_tag", "location", "timezone", "metadata", "online", "create_time", "update_time"];

    private static readonly string[] RecordMembers =
        ["leaderboard_id", "owner_id", "username", "score", "subscore", "num_score", "metadata", "create_time", "update_time", "expiry_time"];

    private static readonly string[] NotificationMembers = ["id", "subject", "content", "code", "sender_id", "create_time", "persistent"];

    /// <summary>
    /// EnumerateObject follows the document's order, so comparing these arrays also catches members
    /// that moved.
    /// </summary>
    private static string[] Names(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    private static async Task<JsonElement> GetAsync(HttpClient http, string path, ISession session, string? postBody = null)
    {
        var (status, body) = await Raw.SendAsync(http, postBody is null ? HttpMethod.Get : HttpMethod.Post, path, Raw.Bearer(session.AuthToken), postBody);
        Assert.True(status == System.Net.HttpStatusCode.OK, $"{path}: {(int)status} {body}");
        return body;
    }

    [SkippableFact]
    public async Task Every_reply_keeps_the_wire_shape_of_the_client_library()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client, "player");
        var sender = await server.NewPlayerAsync(client, "sender");
        await client.UpdateAccountAsync(player, null, "Player One", "http://127.0.0.1/a.png");
        using var http = server.NewHttp();
        using var ws = new ClientWebSocket();
        // The socket must be open before the notification is sent, since the push is read from it.
        await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.Port}/ws?token={player.AuthToken}"), CancellationToken.None);

        var account = await GetAsync(http, "/v2/account", player);
        var users = await GetAsync(http, $"/v2/user?ids={sender.UserId}", player);
        // 9007199254740993 is 2^53 + 1, which a double would round to 9007199254740992. The score
        // goes in as text and the subscore as a number; both must come back as text.
        var written = await GetAsync(http, "/v2/leaderboard/lb_weekly", player, "{\"score\": \"9007199254740993\", \"subscore\": 2}");
        var listed = await GetAsync(http, $"/v2/leaderboard/lb_weekly?limit=1&owner_ids={player.UserId}", player);
        // With a second record on the board, a page of one leaves more to fetch and so a
        // next_cursor. Written before the listing above, it would change that reply's members and
        // its rank_count.
        await client.WriteLeaderboardRecordAsync(sender, "lb_weekly", 1);
        var paged = await GetAsync(http, "/v2/leaderboard/lb_weekly?limit=1", player);
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(player.UserId, sender.UserId));
        var pushBuffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // One receive is parsed as the whole message, so the push must arrive in one piece within
        // 4096 bytes; after ten seconds the token cancels the wait.
        var pushed = JsonDocument.Parse(Encoding.UTF8.GetString(pushBuffer, 0, (await ws.ReceiveAsync(pushBuffer, timeout.Token)).Count)).RootElement;
        var mail = await GetAsync(http, "/v2/notification?limit=10", player);

        Assert.Equal(["user", "wallet", "devices"], Names(account));
        Assert.Equal(UserMembers, Names(account.GetProperty("user")));
        Assert.Equal(("Player One", "{}"), (account.GetProperty("user").GetProperty("display_name").GetString(), account.GetProperty("wallet").GetString()));
        Assert.Equal(["id"], Names(account.GetProperty("devices")[0]));
        Assert.Matches(Micros, account.GetProperty("user").GetProperty("create_time").GetString()!);
        // The sender never set a display name or avatar, so unset members must still be written.
        Assert.Equal(UserMembers, Names(users.GetProperty("users")[0]));

        Assert.Equal(RecordMembers, Names(written));
        // GetString throws on a JSON number and GetInt32 on a string, so the getters check the
        // kind as well as the value.
        Assert.Equal(("9007199254740993", "2", 1), (written.GetProperty("score").GetString(), written.GetProperty("subscore").GetString(), written.GetProperty("num_score").GetInt32()));
        Assert.Matches(Micros, written.GetProperty("update_time").GetString()!);
        Assert.Matches(Seconds, written.GetProperty("expiry_time").GetString()!);
        Assert.Equal(["records", "owner_records", "rank_count"], Names(listed));
        Assert.Equal("1", listed.GetProperty("rank_count").GetString());
        Assert.Equal([.. RecordMembers, "rank"], Names(listed.GetProperty("records")[0]));
        Assert.Equal("1", listed.GetProperty("owner_records")[0].GetProperty("rank").GetString());
        // No owner_ids were asked for here, yet owner_records must be present.
        Assert.Equal(["records", "owner_records", "next_cursor", "rank_count"], Names(paged));

        Assert.Equal(["notifications"], Names(pushed));
        Assert.Equal(NotificationMembers, Names(pushed.GetProperty("notifications").GetProperty("notifications")[0]));
        Assert.Equal(["notifications", "cacheable_cursor"], Names(mail));
        var gift = mail.GetProperty("notifications")[0];
        Assert.Equal(NotificationMembers, Names(gift));
        Assert.Equal((1, true, sender.UserId), (gift.GetProperty("code").GetInt32(), gift.GetProperty("persistent").GetBoolean(), gift.GetProperty("sender_id").GetString()));
        Assert.Matches(Micros, gift.GetProperty("create_time").GetString()!);
        await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
    }
}
