/*
 * Checks that issued tokens carry JSON identical, character for character, to what the platform's
 * serializer produces for the same claims. The test issues a session and refresh token pair,
 * decodes each payload, rebuilds the expected object and compares the two as strings. It then
 * checks the token ids and that only the session token passes session verification.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gemfall.Server.Core;

namespace Gemfall.Server.Tests;

public class TokenTests
{
    /// <summary>
    /// The second row mixes quotes, a backslash, HTML characters, non-ASCII letters and a line
    /// separator, where a hand-written escape would most easily differ from the serializer's.
    /// </summary>
    [Theory]
    [InlineData("plain", "", "")]
    [InlineData("Zoë <b>&'+\"\\ 名前", "lang\"tag", "é\u2028<script>")]
    public void Issued_claims_are_written_exactly_as_the_serializer_writes_the_same_object(string username, string varName, string varValue)
    {
        var clock = new ManualClock();
        var tokens = new TokenService(new byte[32], clock, TimeSpan.FromHours(2), TimeSpan.FromDays(7));
        // An empty name stands for no variables at all; otherwise a second entry is added so that
        // separators and order are compared too.
        var vars = varName.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [varName] = varValue, ["second"] = "2" };
        var userId = Guid.NewGuid().ToString();

        var session = tokens.Issue(true, userId, username, vars);
        var tids = new List<Guid>();

        foreach (var (token, lifetime) in new[] { (session.Token, TimeSpan.FromHours(2)), (session.RefreshToken, TimeSpan.FromDays(7)) })
        {
            // The payload is base64url without padding, which the decoder rejects. The alphabet is
            // swapped back and "=" added up to a multiple of four: 43 characters get one, 44 get
            // none.
            var payload = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(payload + new string('=', (4 - payload.Length % 4) % 4)));
            var vrs = new JsonObject();
            foreach (var (k, v) in vars) vrs[k] = v;
            var expected = new JsonObject
            {
                ["tid"] = JsonNode.Parse(json)!["tid"]!.GetValue<string>(),
                ["uid"] = userId,
                ["usn"] = username,
                ["vrs"] = vrs,
                ["exp"] = (clock.GetUtcNow() + lifetime).ToUnixTimeSeconds(),
                ["iat"] = clock.GetUtcNow().ToUnixTimeSeconds(),
            };
            // Comparing text instead of parsed values makes member order, spacing and escaping
            // count. The id is random, so it was copied from the payload and cannot differ here.
            Assert.Equal(expected.ToJsonString(), json);
            // The ids are checked after the loop. Masking the variant with 0xC keeps its top two
            // bits, so 8, 9, A and B all come out as 8.
            tids.Add(Guid.Parse(expected["tid"]!.GetValue<string>()));
        }
        // Random UUIDs, one of their own per token.
        Assert.All(tids, t => Assert.Equal((4, 8), (t.Version, t.Variant & 0xC)));
        Assert.NotEqual(tids[0], tids[1]);
        var claims = tokens.VerifySession(session.Token);
        Assert.Equal((userId, username, vars.Count), (claims?.UserId, claims?.Username, claims?.Vars.Count));
        // A refresh token must not be accepted as a session, although it comes from the same
        // service and carries the same user.
        Assert.Null(tokens.VerifySession(session.RefreshToken));
    }
}
