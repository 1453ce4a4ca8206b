/*
 * Checks the claims inside the server's tokens from both ends. One class issues a pair of tokens,
 * decodes their payloads, compares the text with a JsonObject built from the same inputs, and
 * verifies the session token. The other signs claims of its own making with the key derived from a
 * running server's secret and sends each token to an HTTP call and to the socket's address,
 * gathering mismatches to report together.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Gemfall.Server.Core;

namespace Gemfall.Server.Tests;

public class TokenTests
{
    private static string PaddedPayload(string token)
    {
        // The payload is base64url without padding, while Convert.FromBase64String takes only the
        // standard alphabet and a length that is a multiple of four.
        var payload = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        // A length of 6 leaves 2, so two '=' are added; a length of 8 gives 4, which the outer
        // modulo turns into none.
        return payload + new string('=', (4 - payload.Length % 4) % 4);
    }

    [Theory]
    [InlineData("plain", "", "")]
    [InlineData("Zoë <b>&'+\"\\ 名前", "lang\"tag", "é\u2028<script>")]
    public void Issued_claims_are_written_exactly_as_the_serializer_writes_the_same_object(string username, string varName, string varValue)
    {
        var clock = new ManualClock();
        var tokens = new TokenService(new byte[32], clock, TimeSpan.FromHours(2), TimeSpan.FromDays(7));
        // An empty name means no vars at all, so "vrs" must be an empty object; otherwise a second
        // entry makes the order of the vars count too.
        var vars = varName.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [varName] = varValue, ["second"] = "2" };
        var userId = Guid.NewGuid().ToString();

        var session = tokens.Issue(true, userId, username, vars);
        var tids = new List<Guid>();
        var sids = new List<string>();

        foreach (var (token, lifetime) in new[] { (session.Token, TimeSpan.FromHours(2)), (session.RefreshToken, TimeSpan.FromDays(7)) })
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(PaddedPayload(token)));
            var vrs = new JsonObject();
            foreach (var (k, v) in vars) vrs[k] = v;
            // tid and sid are random, so they are copied from the token; the other claims come
            // from the inputs and the clock. The order of members matters, since the texts are
            // compared whole.
            var expected = new JsonObject
            {
                ["tid"] = JsonNode.Parse(json)!["tid"]!.GetValue<string>(),
                ["sid"] = JsonNode.Parse(json)!["sid"]!.GetValue<string>(),
                ["uid"] = userId,
                ["usn"] = username,
                ["vrs"] = vrs,
                ["exp"] = (clock.GetUtcNow() + lifetime).ToUnixTimeSeconds(),
                ["iat"] = clock.GetUtcNow().ToUnixTimeSeconds(),
            };
            Assert.Equal(expected.ToJsonString(), json);
            // Guid.Parse throws on anything but a UUID. Only the top two bits of the variant digit
            // are fixed, so 8, 9, A and B all give 8 under the mask 0xC.
            tids.Add(Guid.Parse(expected["tid"]!.GetValue<string>()));
            sids.Add(expected["sid"]!.GetValue<string>());
        }
        // Random UUIDs, one of their own per token.
        Assert.All(tids, t => Assert.Equal((4, 8), (t.Version, t.Variant & 0xC)));
        Assert.NotEqual(tids[0], tids[1]);
        // Both tokens name one session, a new one for each login.
        Assert.Equal(sids[0], sids[1]);
        // The clock has not moved since the first login, so a sid made from the time and the user
        // alone would repeat here.
        Assert.NotEqual(sids[0], JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(PaddedPayload(tokens.Issue(false, userId, username, vars).Token))))!["sid"]!.GetValue<string>());
        var claims = tokens.VerifySession(session.Token);
        Assert.Equal((userId, username, vars.Count), (claims?.UserId, claims?.Username, claims?.Vars.Count));
        Assert.Null(tokens.VerifySession(session.RefreshToken));
    }
}

/// <summary>Tokens signed with the server's own key but holding claims no token of ours has: each is a 401, never a fault.</summary>
public class SignedTokenFaultTests
{
    [Fact]
    public async Task Every_fault_in_a_validly_signed_token_is_refused_with_401_on_calls_and_on_the_socket()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var player = await server.NewPlayerAsync();
        // The good cases below get their 200 only if this is the key the server checks with, so
        // the 401s come from the claims.
        var key = TokenService.DeriveKey(SigningSecret.LoadOrCreate(server.DataFolder), "session");
        var now = server.Clock.GetUtcNow().ToUnixTimeSeconds();
        var uid = $"\"tid\":\"{Guid.NewGuid()}\",\"uid\":\"{player.UserId}\"";
        // A parsed JsonNode keeps a number's text, so 1e400 or an integer past 64 bits enters the
        // object unconverted.
        string Sign(string members) => JsonWebToken.Sign(JsonNode.Parse("{" + members + "}")!.AsObject(), key);

        // 253402300799 is 9999-12-31T23:59:59Z, the last second a DateTimeOffset can hold; for one
        // more, FromUnixTimeSeconds throws. Where iat or nbf is at fault, exp still lies ahead, so
        // expiry can't explain the refusal.
        var cases = new (string Name, string Claims, HttpStatusCode Status)[]
        {
            ("good, to the calendar's end", $"{uid},\"exp\":253402300799,\"iat\":{now}", HttpStatusCode.OK),
            ("good, with a past nbf", $"{uid},\"exp\":{now + 60},\"nbf\":{now - 60}", HttpStatusCode.OK),
            ("exp past the calendar's end", $"{uid},\"exp\":253402300800", HttpStatusCode.Unauthorized),
            ("exp long.MaxValue", $"{uid},\"exp\":9223372036854775807", HttpStatusCode.Unauthorized),
            ("exp past 64 bits", $"{uid},\"exp\":99999999999999999999999", HttpStatusCode.Unauthorized),
            ("exp 1e400", $"{uid},\"exp\":1e400", HttpStatusCode.Unauthorized),
            ("exp with a fraction", $"{uid},\"exp\":{now + 60}.5", HttpStatusCode.Unauthorized),
            ("exp negative", $"{uid},\"exp\":-9223372036854775808", HttpStatusCode.Unauthorized),
            ("exp as text", $"{uid},\"exp\":\"{now + 60}\"", HttpStatusCode.Unauthorized),
            ("exp true", $"{uid},\"exp\":true", HttpStatusCode.Unauthorized),
            ("exp null", $"{uid},\"exp\":null", HttpStatusCode.Unauthorized),
            ("exp an object", $"{uid},\"exp\":{{\"a\":1}}", HttpStatusCode.Unauthorized),
            ("exp missing", uid, HttpStatusCode.Unauthorized),
            ("iat past the calendar's end", $"{uid},\"exp\":{now + 60},\"iat\":253402300800", HttpStatusCode.Unauthorized),
            ("iat far ahead", $"{uid},\"exp\":{now + 60},\"iat\":{now + 86_400}", HttpStatusCode.Unauthorized),
            ("iat past 64 bits", $"{uid},\"exp\":{now + 60},\"iat\":-99999999999999999999999", HttpStatusCode.Unauthorized),
            ("iat as text", $"{uid},\"exp\":{now + 60},\"iat\":\"now\"", HttpStatusCode.Unauthorized),
            ("nbf ahead", $"{uid},\"exp\":{now + 86_400},\"nbf\":{now + 3_600}", HttpStatusCode.Unauthorized),
            ("nbf long.MinValue", $"{uid},\"exp\":{now + 60},\"nbf\":-9223372036854775808", HttpStatusCode.Unauthorized),
            ("nbf an array", $"{uid},\"exp\":{now + 60},\"nbf\":[1]", HttpStatusCode.Unauthorized),
            ("uid a number", $"\"tid\":\"a\",\"uid\":5,\"exp\":{now + 60}", HttpStatusCode.Unauthorized),
        };

        using var http = server.NewHttp();
        var wrong = new List<string>();
        foreach (var (name, claims, status) in cases)
        {
            var token = Sign(claims);
            var (got, body) = await Raw.SendAsync(http, HttpMethod.Get, "/v2/account", Raw.Bearer(token), null);
            if (got != status || (status != HttpStatusCode.OK && !Raw.IsErrorBody(body))) wrong.Add($"{name}: {(int)got} {body}");
            using var socket = await http.GetAsync($"/ws?token={token}");
            // A plain GET asks for no WebSocket upgrade, so a good token ends in 400; that it is
            // not 401 shows the token was accepted.
            var socketStatus = status == HttpStatusCode.OK ? HttpStatusCode.BadRequest : HttpStatusCode.Unauthorized;
            if (socket.StatusCode != socketStatus) wrong.Add($"{name} on the socket: {(int)socket.StatusCode}");
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
