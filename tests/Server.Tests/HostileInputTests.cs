/*
 * Sends malformed text, out-of-range numbers, misleading names and repeated gift deletions to a
 * running server, and checks the refusals and what is left in its database. Bad requests go out
 * through the Raw helpers, which let a test choose the bytes, path and header, while the client
 * library sets up players and reads the state back. The largest test walks a table of requests,
 * collects the mismatches and then looks for traces; the others cover the socket, names that
 * differ by case and paying a gift once. Each test starts its own server on the database named by
 * Backend, which the derived class switches to Postgres.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Tests;

/// <summary>Input crafted to break the server: text that is not text, numbers out of range, names that deceive, gifts paid twice.</summary>
public class HostileInputTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    // The server key in the Basic form the client library sends ("key:"), bare, or with a password after it.
    private enum Auth { Key, Session, KeyNoColon, KeyWithPassword }

    /// <summary>
    /// The doubled backslash makes this six plain characters, a JSON escape and not a surrogate in
    /// the C# string. A real one would be replaced with U+FFFD when encoded to UTF-8 and never
    /// reach the server; as an escape it travels as valid ASCII and turns into half a pair only
    /// when the JSON is decoded.
    /// </summary>
    private const string LoneHigh = "\\ud800";
    private const string LoneLow = "\\udc00";

    /// <summary>The JSON text with <c>@</c> replaced by bytes that are not UTF-8.</summary>
    private static byte[] NotUtf8(string json, params byte[] bad)
    {
        // The text must hold an @: without one IndexOf gives -1 and the slice below throws. Only
        // the first is replaced.
        var at = json.IndexOf('@', StringComparison.Ordinal);
        // The two parts are encoded apart and the raw bytes put between them, because no C# string
        // encodes to such bytes. For example, i@ with 0xFE becomes the byte for i followed by
        // 0xFE, inside otherwise sound JSON.
        return [.. Encoding.UTF8.GetBytes(json[..at]), .. bad, .. Encoding.UTF8.GetBytes(json[(at + 1)..])];
    }

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    // The RPC body is the payload encoded as one JSON string.
    private static byte[] RpcBody(string payloadJson) => Text(JsonSerializer.Serialize(payloadJson));

    [SkippableFact]
    public async Task Every_hostile_input_is_refused_with_a_JSON_error_and_writes_nothing()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        // The names are fixed because cases below try them in another case, OTHER against other
        // and alice against Alice, and because the final check expects the first player still to
        // be called player.
        var player = await server.NewPlayerAsync(client, "player");
        var other = await server.NewPlayerAsync(client, "other");
        await server.NewPlayerAsync(client, "Alice");
        // Cases below spoil this payload with Replace, so it has to contain Heart Gift, test 1234
        // and "code":1 literally; a replacement that finds nothing would send a good gift and be
        // reported as a mismatch. An escape put in here survives RpcBody, which escapes its
        // backslash again, so the outer string decodes cleanly and the lone surrogate lies in the
        // inner payload.
        var gift = Raw.GiftPayload(other.UserId, player.UserId);
        var selfGift = Raw.GiftPayload(player.UserId, player.UserId);
        // This is the one valid score on the board. Its expiry gives the offset cases a real
        // period, so that they are refused for their offset and not for the period, and its owner
        // is the only one expected on the board at the end.
        var period = (await client.WriteLeaderboardRecordAsync(other, "lb_weekly", 5)).ExpiryTime;
        var expiry = DateTimeOffset.Parse(period, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
        // Makes a cursor in URL-safe Base64 without padding, which needs no escaping in a query
        // string. The text is three fields parted by bars: lb1, the expiry in seconds and the
        // offset.
        string Cursor(string text) => Convert.ToBase64String(Encoding.ASCII.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        // Each row gives a name for the failure report, the request, the credential and the exact
        // status expected. Device ids that are themselves sound are numbered 05 to 15, and the
        // loop at the end looks those up, so a new one must extend that range. Some limits are
        // tried one step over: 2147483648 is int.MaxValue plus one and 9223372036854775808 is
        // long.MaxValue plus one.
        var cases = new (string Name, HttpMethod Method, string Path, Auth Auth, byte[]? Body, HttpStatusCode Status)[]
        {
            // Text that is not UTF-8, or UTF-16 with an unpaired surrogate, in every body that holds a string.
            ("device id not UTF-8", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, NotUtf8("{\"id\": \"device-@-hostile1\"}", 0xFF), HttpStatusCode.BadRequest),
            ("device id overlong UTF-8", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, NotUtf8("{\"id\": \"device-@-hostile2\"}", 0xC0, 0xAF), HttpStatusCode.BadRequest),
            ("device id encoded surrogate", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, NotUtf8("{\"id\": \"device-@-hostile3\"}", 0xED, 0xA0, 0x80), HttpStatusCode.BadRequest),
            ("device id lone surrogate", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, Text($"{{\"id\": \"device-{LoneHigh}-hostile4\"}}"), HttpStatusCode.BadRequest),
            ("vars value lone surrogate", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, Text($"{{\"id\": \"device-hostile05\", \"vars\": {{\"a\": \"{LoneLow}\"}}}}"), HttpStatusCode.BadRequest),
            ("vars name lone surrogate", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, Text($"{{\"id\": \"device-hostile06\", \"vars\": {{\"{LoneHigh}\": \"a\"}}}}"), HttpStatusCode.BadRequest),
            ("member name not UTF-8", HttpMethod.Post, "/v2/account/authenticate/device", Auth.Key, NotUtf8("{\"i@\": 1, \"id\": \"device-hostile07\"}", 0xFE), HttpStatusCode.BadRequest),
            ("facebook token lone surrogate", HttpMethod.Post, "/v2/account/authenticate/facebook", Auth.Key, Text($"{{\"token\": \"{LoneHigh}\"}}"), HttpStatusCode.BadRequest),
            ("refresh token not UTF-8", HttpMethod.Post, "/v2/account/session/refresh", Auth.Key, NotUtf8("{\"token\": \"@\"}", 0x80), HttpStatusCode.BadRequest),
            ("display name lone surrogate", HttpMethod.Put, "/v2/account", Auth.Session, Text($"{{\"display_name\": \"Ann{LoneHigh}\"}}"), HttpStatusCode.BadRequest),
            ("username not UTF-8", HttpMethod.Put, "/v2/account", Auth.Session, NotUtf8("{\"username\": \"ann@\"}", 0xF8, 0x88), HttpStatusCode.BadRequest),
            ("score lone surrogate", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, Text($"{{\"score\": \"1{LoneLow}\"}}"), HttpStatusCode.BadRequest),
            ("metadata not UTF-8", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, NotUtf8("{\"score\": \"10\", \"metadata\": \"{\\\"a\\\":\\\"@\\\"}\"}", 0xFF), HttpStatusCode.BadRequest),
            ("metadata holding a lone surrogate", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, Text($"{{\"score\": \"10\", \"metadata\": \"{{\\\"a\\\":\\\"\\{LoneHigh}\\\"}}\"}}"), HttpStatusCode.BadRequest),
            ("rpc body lone surrogate", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, Text($"\"{LoneHigh}\""), HttpStatusCode.BadRequest),
            ("rpc body not UTF-8", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, NotUtf8("\"{\\\"user_id\\\":\\\"@\\\"}\"", 0xFF), HttpStatusCode.BadRequest),
            ("gift subject lone surrogate", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, RpcBody(gift.Replace("Heart Gift", LoneHigh)), HttpStatusCode.BadRequest),
            ("gift content lone surrogate", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, RpcBody(gift.Replace("test 1234", LoneLow)), HttpStatusCode.BadRequest),
            ("username query not UTF-8", HttpMethod.Post, "/v2/account/authenticate/device?username=ann%FF", Auth.Key, Text("{\"id\": \"device-hostile08\"}"), HttpStatusCode.BadRequest),
            ("username query encoded surrogate", HttpMethod.Post, "/v2/account/authenticate/device?username=ann%ED%A0%80", Auth.Key, Text("{\"id\": \"device-hostile09\"}"), HttpStatusCode.BadRequest),
            ("usernames lookup not UTF-8", HttpMethod.Get, "/v2/user?usernames=%C0%AF", Auth.Session, null, HttpStatusCode.BadRequest),
            ("cursor not UTF-8", HttpMethod.Get, "/v2/leaderboard/lb_weekly?cursor=%FF", Auth.Session, null, HttpStatusCode.BadRequest),
            ("username query broken escape", HttpMethod.Post, "/v2/account/authenticate/device?username=%ZZ", Auth.Key, Text("{\"id\": \"device-hostile12\"}"), HttpStatusCode.BadRequest),
            ("username query cut escape", HttpMethod.Post, "/v2/account/authenticate/device?username=ann%4", Auth.Key, Text("{\"id\": \"device-hostile13\"}"), HttpStatusCode.BadRequest),
            ("ids query broken escape", HttpMethod.Get, "/v2/user?ids=%G0", Auth.Session, null, HttpStatusCode.BadRequest),

            // The server key in any form but "key:".
            ("server key with no colon", HttpMethod.Post, "/v2/account/authenticate/device", Auth.KeyNoColon, Text("{\"id\": \"device-hostile14\"}"), HttpStatusCode.Unauthorized),
            ("server key with a password", HttpMethod.Post, "/v2/account/authenticate/device", Auth.KeyWithPassword, Text("{\"id\": \"device-hostile15\"}"), HttpStatusCode.Unauthorized),

            // Numbers out of range, in the query and in the body.
            ("expiry at the calendar's end", HttpMethod.Get, "/v2/leaderboard/lb_weekly?expiry=253402300799", Auth.Session, null, HttpStatusCode.BadRequest),
            ("expiry 2^62", HttpMethod.Get, "/v2/leaderboard/lb_weekly?expiry=4611686018427387904", Auth.Session, null, HttpStatusCode.BadRequest),
            ("expiry long.MaxValue", HttpMethod.Get, "/v2/leaderboard/lb_weekly?expiry=9223372036854775807", Auth.Session, null, HttpStatusCode.BadRequest),
            ("expiry past 64 bits", HttpMethod.Get, "/v2/leaderboard/lb_weekly?expiry=9223372036854775808", Auth.Session, null, HttpStatusCode.BadRequest),
            ("expiry far around the owner", HttpMethod.Get, $"/v2/leaderboard/lb_weekly/owner/{other.UserId}?expiry=253402300799", Auth.Session, null, HttpStatusCode.BadRequest),
            ("expiry negative", HttpMethod.Get, "/v2/leaderboard/lb_weekly?expiry=-1", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit past 32 bits", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=2147483648", Auth.Session, null, HttpStatusCode.BadRequest),
            ("limit negative", HttpMethod.Get, $"/v2/leaderboard/lb_weekly/owner/{other.UserId}?limit=-1", Auth.Session, null, HttpStatusCode.BadRequest),
            ("cursor offset past 32 bits", HttpMethod.Get, $"/v2/leaderboard/lb_weekly?cursor={Cursor($"lb1|{expiry}|99999999999")}", Auth.Session, null, HttpStatusCode.BadRequest),
            ("cursor offset negative", HttpMethod.Get, $"/v2/leaderboard/lb_weekly?cursor={Cursor($"lb1|{expiry}|-10")}", Auth.Session, null, HttpStatusCode.BadRequest),
            ("cursor of a far week", HttpMethod.Get, $"/v2/leaderboard/lb_weekly?cursor={Cursor("lb1|9223372036854775807|0")}", Auth.Session, null, HttpStatusCode.BadRequest),
            ("notification limit huge", HttpMethod.Get, "/v2/notification?limit=9223372036854775807", Auth.Session, null, HttpStatusCode.BadRequest),
            ("score negative", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, Text("{\"score\": \"-1\"}"), HttpStatusCode.BadRequest),
            ("score past 64 bits as a number", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, Text("{\"score\": 9223372036854775808}"), HttpStatusCode.BadRequest),
            ("score with a fraction", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, Text("{\"score\": 1.5}"), HttpStatusCode.BadRequest),
            ("subscore negative", HttpMethod.Post, "/v2/leaderboard/lb_weekly", Auth.Session, Text("{\"score\": \"1\", \"subscore\": \"-9223372036854775808\"}"), HttpStatusCode.BadRequest),
            ("gift code past 32 bits", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, RpcBody(gift.Replace("\"code\":1", "\"code\":2147483648")), HttpStatusCode.BadRequest),

            // A gift to oneself.
            ("gift to oneself", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, RpcBody(selfGift), HttpStatusCode.BadRequest),
            ("gift to oneself in capitals", HttpMethod.Post, "/v2/rpc/send_notification", Auth.Session, RpcBody(Raw.GiftPayload(player.UserId.ToUpperInvariant(), player.UserId)), HttpStatusCode.BadRequest),

            // Names that differ only by case, or hide characters.
            ("username taken in another case", HttpMethod.Post, "/v2/account/authenticate/device?username=alice", Auth.Key, Text("{\"id\": \"device-hostile10\"}"), HttpStatusCode.Conflict),
            ("rename to a taken name in capitals", HttpMethod.Put, "/v2/account", Auth.Session, Text("{\"username\": \"OTHER\"}"), HttpStatusCode.Conflict),
            ("username with right-to-left override", HttpMethod.Post, "/v2/account/authenticate/device?username=ann%E2%80%AEgpj", Auth.Key, Text("{\"id\": \"device-hostile11\"}"), HttpStatusCode.BadRequest),
            ("username with zero-width space", HttpMethod.Put, "/v2/account", Auth.Session, Text("{\"username\": \"oth\\u200Ber\"}"), HttpStatusCode.BadRequest),
            ("display name with right-to-left override", HttpMethod.Put, "/v2/account", Auth.Session, Text("{\"display_name\": \"Ann\\u202Egpj.exe\"}"), HttpStatusCode.BadRequest),
            ("display name with zero-width joiner", HttpMethod.Put, "/v2/account", Auth.Session, Text("{\"display_name\": \"A\\u200Dnn\"}"), HttpStatusCode.BadRequest),
            ("display name with byte order mark", HttpMethod.Put, "/v2/account", Auth.Session, Text("{\"display_name\": \"\\uFEFFAnn\"}"), HttpStatusCode.BadRequest),
            ("display name with line separator", HttpMethod.Put, "/v2/account", Auth.Session, Text("{\"display_name\": \"Ann\\u2028Admin\"}"), HttpStatusCode.BadRequest),
        };

        using var http = server.NewHttp();
        // Mismatches are gathered and asserted once after the loop, so one run reports each
        // failing case by name instead of stopping at the first.
        var wrong = new List<string>();
        foreach (var c in cases)
        {
            // The two faulty key forms are built by hand: the Basic value is the Base64 of the key
            // alone, or of the key followed by :secret. The key in them is the default one that
            // the accepted form uses, so the 401 has to come from the form.
            var header = c.Auth switch
            {
                Auth.Key => Raw.Basic(ServerOptions.DefaultServerKey),
                Auth.KeyNoColon => new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerOptions.DefaultServerKey))),
                Auth.KeyWithPassword => new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerOptions.DefaultServerKey + ":secret"))),
                _ => Raw.Bearer(player.AuthToken),
            };
            var (status, body) = await Raw.SendBytesAsync(http, c.Method, c.Path, header, c.Body);
            if (status != c.Status || !Raw.IsErrorBody(body)) wrong.Add($"{c.Name}: {(int)status} {body}");
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));

        // Nothing of the above left a trace.
        var records = (await client.ListLeaderboardRecordsAsync(player, "lb_weekly", null, null, 100)).Records;
        // The refused score posts were sent as player, so a stored one would add that owner beside
        // other.
        Assert.Equal([other.UserId], records.Select(r => r.OwnerId));
        Assert.Empty((await client.ListNotificationsAsync(other, 100)).Notifications);
        Assert.Empty((await client.ListNotificationsAsync(player, 100)).Notifications);
        var account = (await client.GetAccountAsync(player)).User;
        // The refused updates aimed at the username and the display name, so both must still have
        // their values from sign-up.
        Assert.Equal(("player", ""), (account.Username, account.DisplayName));
        foreach (var n in Enumerable.Range(5, 11))
        {
            // With create false the call only looks the device up, and 404 shows that the refused
            // request made no account. D2 pads the number, so 5 gives device-hostile05, and the
            // range runs to 15.
            var missing = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync($"device-hostile{n:D2}", null, create: false));
            Assert.Equal(404, missing.StatusCode);
        }
    }

    [SkippableFact]
    public async Task The_socket_answers_envelopes_that_are_not_text_with_an_error_and_stays_open()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var session = await server.NewPlayerAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.Port}/ws?token={session.AuthToken}"), CancellationToken.None);
        // The invalid bytes go in a binary message because the WebSocket protocol requires text
        // messages to be UTF-8, and a receiver may fail the connection before the server's own
        // code sees them. The escaped surrogates are plain ASCII, so they can go as text.
        var envelopes = new (string Name, byte[] Bytes, WebSocketMessageType Type)[]
        {
            ("cid lone surrogate", Text($"{{\"cid\":\"{LoneHigh}\",\"ping\":{{}}}}"), WebSocketMessageType.Text),
            ("member name lone surrogate", Text($"{{\"cid\":\"1\",\"{LoneLow}\":{{}}}}"), WebSocketMessageType.Text),
            ("nested lone surrogate", Text($"{{\"cid\":\"2\",\"ping\":{{\"a\":[\"{LoneHigh}\"]}}}}"), WebSocketMessageType.Text),
            ("not UTF-8", NotUtf8("{\"cid\":\"@\",\"ping\":{}}", 0xFF, 0xFE), WebSocketMessageType.Binary),
        };

        var wrong = new List<string>();
        foreach (var (name, bytes, type) in envelopes)
        {
            await ws.SendAsync(bytes, type, true, CancellationToken.None);
            var reply = JsonDocument.Parse(await ReceiveAsync(ws)).RootElement;
            if (!reply.TryGetProperty("error", out var error) || error.GetProperty("code").GetInt32() != 3) wrong.Add($"{name}: {reply}");
            // A sound ping follows each bad envelope to show that the connection still works. The
            // case's name serves as cid, and the pong is compared as a whole string, so its member
            // order and spacing count. A second reply to the bad envelope would be read here
            // instead and reported.
            await ws.SendAsync(Text($"{{\"cid\":\"{name}\",\"ping\":{{}}}}"), WebSocketMessageType.Text, true, CancellationToken.None);
            if (await ReceiveAsync(ws) != $"{{\"cid\":\"{name}\",\"pong\":{{}}}}") wrong.Add($"{name}: no pong after it");
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
        Assert.Equal(WebSocketState.Open, ws.State);
        await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
    }

    /// <summary>
    /// Makes one receive call, so a reply has to arrive whole and within 4096 bytes. After ten
    /// seconds without one the token cancels the call, and the test fails with an exception instead
    /// of hanging.
    /// </summary>
    private static async Task<string> ReceiveAsync(ClientWebSocket ws)
    {
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var result = await ws.ReceiveAsync(buffer, timeout.Token);
        return Encoding.UTF8.GetString(buffer, 0, result.Count);
    }

    [SkippableFact]
    public async Task A_name_that_differs_only_by_case_is_the_same_name_and_plain_unicode_names_are_kept()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var zoe = await client.AuthenticateDeviceAsync("device-zoe-0001", "Zoë");
        // A new device id asks for a new account, so the name has to be free. Ë is outside ASCII,
        // which means folding only A to Z would let this through.
        var taken = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync("device-zoe-0002", "ZOË"));
        // The new username is the player's own in another case, so the uniqueness check must not
        // count the player's own row as a conflict. The emoji is a surrogate pair in UTF-16, which
        // shows that paired surrogates are accepted where lone ones are refused.
        await client.UpdateAccountAsync(zoe, "zoë", "Zoë Ünal 🎮");
        var renamed = (await client.GetAccountAsync(zoe)).User;

        Assert.Equal(409, taken.StatusCode);
        Assert.Equal(("zoë", "Zoë Ünal 🎮"), (renamed.Username, renamed.DisplayName));
    }

    [SkippableFact]
    public async Task Names_that_already_differ_only_by_case_stay_readable_and_block_their_name_in_every_case()
    {
        var ids = new[] { Guid.NewGuid().ToString(), Guid.NewGuid().ToString() };
        // The API refuses the second of two such names, so the callback writes them straight into
        // the database and returns the options unchanged for the server to start with.
        await using var server = await TestServer.StartAsync(Backend, options =>
        {
            // A database of the schema before case-folding, holding two names that differ only by case.
            using System.Data.Common.DbConnection connection = options.DatabaseConnectionString is null
                ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(options.DataFolder, "gemfall.db")}")
                : new Npgsql.NpgsqlConnection(options.DatabaseConnectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            // Step 0 alone builds the tables, and version 1 records that just this step was
            // applied. The inserts name no columns, so their values have to follow the column
            // order of step 0. With two dollar signs only double braces interpolate, and '{}'
            // stays as written.
            command.CommandText = Gemfall.Server.Storage.Migrations.Steps[0] + $$"""
                ;CREATE TABLE schema_version (version INTEGER NOT NULL);
                INSERT INTO schema_version (version) VALUES (1);
                INSERT INTO users VALUES ('{{ids[0]}}', 'Case', '', '', 'en', '', '', '{}', NULL, 1, 1);
                INSERT INTO users VALUES ('{{ids[1]}}', 'case', '', '', 'en', '', '', '{}', NULL, 2, 2);
                """;
            command.ExecuteNonQuery();
            return options;
        });
        var client = server.NewClient();
        var reader = await server.NewPlayerAsync(client);

        var users = await client.GetUsersAsync(reader, ids);
        // Spelled like neither stored name, so an exact comparison would find it free.
        var taken = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync("device-case-0001", "cASE"));

        // The rows end in different numbers, 1 and 2, so ordering by creation time puts Case
        // before case whatever order the server returns.
        Assert.Equal(["Case", "case"], users.Users.OrderBy(u => u.CreateTime).Select(u => u.Username));
        Assert.Equal(409, taken.StatusCode);
    }

    [SkippableFact]
    public async Task A_gift_is_paid_once_a_second_delete_finds_nothing_and_a_mixed_delete_takes_what_is_there()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sender = await server.NewPlayerAsync(client);
        var receiver = await server.NewPlayerAsync(client);
        // Three gifts serve three roles: one is deleted and then tried again, one goes in the
        // mixed delete, and one is left alone to show that nothing more was removed.
        for (var i = 0; i < 3; i++) await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        var ids = (await client.ListNotificationsAsync(receiver, 100)).Notifications.Select(n => n.Id).ToArray();
        // The same account on a second device.
        var secondDevice = Session.Restore(receiver.AuthToken, receiver.RefreshToken);

        await client.DeleteNotificationsAsync(receiver, [ids[0]]);
        using var http = server.NewHttp();
        // Sent raw so that the status and body can be inspected. The id is already gone, and a 200
        // here would confirm the same gift a second time.
        var (again, body) = await Raw.SendAsync(http, HttpMethod.Delete, $"/v2/notification?ids={ids[0]}", Raw.Bearer(secondDevice.AuthToken), null);
        // One id is gone and one still there: the call must not throw, and it must remove the
        // second.
        await client.DeleteNotificationsAsync(secondDevice, [ids[0], ids[1]]);
        // Without ids the request is refused with 400; it must not be taken to mean all of them.
        var (emptyStatus, emptyBody) = await Raw.SendAsync(http, HttpMethod.Delete, "/v2/notification", Raw.Bearer(receiver.AuthToken), null);

        Assert.Equal(HttpStatusCode.NotFound, again);
        Assert.True(Raw.IsErrorBody(body), body.ToString());
        Assert.Equal(HttpStatusCode.BadRequest, emptyStatus);
        Assert.True(Raw.IsErrorBody(emptyBody), emptyBody.ToString());
        Assert.Equal([ids[2]], (await client.ListNotificationsAsync(receiver, 100)).Notifications.Select(n => n.Id));
    }

    [SkippableFact]
    public async Task Simultaneous_deletes_of_one_gift_confirm_it_exactly_once()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var sender = await server.NewPlayerAsync(client);
        var receiver = await server.NewPlayerAsync(client);
        await client.RpcAsync(sender, "send_notification", Raw.GiftPayload(receiver.UserId, sender.UserId));
        var id = (await client.ListNotificationsAsync(receiver, 100)).Notifications.Single().Id;

        using var http = server.NewHttp();
        // WhenAll starts the eight requests before waiting for any, so the deletes can overlap and
        // compete for the same row.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            Raw.SendAsync(http, HttpMethod.Delete, $"/v2/notification?ids={id}", Raw.Bearer(receiver.AuthToken), null)));

        // Two successes would pay the gift twice, and none would leave it gone but unconfirmed.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // The losers must get 404; a server error from competing transactions would fail here.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.NotFound, a.Status));
    }
}

/// <summary>
/// Inherits the whole set of tests, which xUnit runs again for this class.
/// </summary>
public class HostileInputTestsOnPostgres : HostileInputTests
{
    protected override Backend Backend => Backend.Postgres;
}
