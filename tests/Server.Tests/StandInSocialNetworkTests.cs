using System.Net;

namespace Gemfall.Server.Tests;

public class StandInSocialNetworkTests
{
    [Fact]
    public async Task The_stand_in_serves_pictures_and_share_pages_and_guards_its_flow()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var social = server.Host.SocialBaseAddress!;
        // Redirects are not followed, so that the status and Location header of the answer itself
        // can be checked, rather than those of the page it leads to.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = social };
        var token = await SocialLogin.AccessTokenAsync(social, "Ann", "ann@example.com");

        // The three paths cover an explicit size, a square picture without a size (50) and a large
        // one (200), the last under a version prefix.
        foreach (var (path, size) in new[] { ($"me/picture?type=square&height=128&width=128&access_token={token}", 128), ("1234567890/picture?type=square", 50), ("v19.0/1234567890/picture?type=large", 200) })
        {
            using var picture = await http.GetAsync(path);
            var png = await picture.Content.ReadAsByteArrayAsync();
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            // These four bytes open the PNG signature. The signature takes 8 bytes, and the header
            // chunk's length and type 4 each, so the width stands at offset 16 with its highest
            // byte first.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        }
        var page = await http.GetStringAsync("dialog/oauth?client_id=g&redirect_uri=http%3A%2F%2F127.0.0.1%3A5000%2Fcb&state=x&code_challenge=abc&code_challenge_method=S256");
        Assert.Contains("<form method=\"post\"", page);
        Assert.Contains("<a href=\"https://example.com/gemfall\"", await http.GetStringAsync("sharer/sharer.php?u=https%3A%2F%2Fexample.com%2Fgemfall"));

        // Only web addresses become links on the share pages.
        foreach (var (path, shown) in new[]
        {
            ("sharer/sharer.php?u=javascript%3Aalert(1)", "javascript:alert(1)"),
            ("dialog/share?href=JavaScript%3Aalert(1)", "JavaScript:alert(1)"),
            ("dialog/feed?link=data%3Atext%2Fhtml%2C%3Cscript%3E", "data:text/html,&lt;script&gt;"),
        })
        {
            var shared = await http.GetStringAsync(path);
            // The address is still shown, but as escaped text: the script tag in the last case
            // appears as &lt;script&gt; and is not read as markup.
            Assert.DoesNotContain("<a ", shared);
            Assert.Contains(shown, shared);
        }

        // Without a PKCE challenge no code is issued, neither by the dialog nor by the form.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("dialog/oauth?client_id=g&redirect_uri=http%3A%2F%2F127.0.0.1%3A5000%2Fcb")).StatusCode);
        // Posting the form directly passes by the dialog page, so the handler has to check for the
        // challenge itself. A code would travel in the Location header, which is why that must be
        // missing.
        using var noChallenge = await http.PostAsync("dialog/oauth", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "gemfall", ["redirect_uri"] = SocialLogin.Redirect, ["response_type"] = "code", ["name"] = "Ann", ["email"] = "ann@example.com",
        }));
        Assert.Equal(HttpStatusCode.BadRequest, noChallenge.StatusCode);
        Assert.Null(noChallenge.Headers.Location);

        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("dialog/oauth?redirect_uri=http%3A%2F%2Fevil.example%2Fcb")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("me?access_token=nope")).StatusCode);
        var code = await SocialLogin.CodeAsync(http, "Ann", "ann@example.com", "x2yZ");
        // The code and redirect address are the right ones; only the verifier does not fit the
        // challenge the code was issued for, and that alone must stop the exchange.
        using var wrongVerifier = await http.PostAsync("oauth/access_token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["redirect_uri"] = SocialLogin.Redirect, ["code"] = code, ["code_verifier"] = "not-the-verifier",
        }));
        Assert.Equal(HttpStatusCode.BadRequest, wrongVerifier.StatusCode);
    }
}
