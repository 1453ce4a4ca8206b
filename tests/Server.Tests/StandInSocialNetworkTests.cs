using System.Net;

namespace Gemfall.Server.Tests;

public class StandInSocialNetworkTests
{
    [Fact]
    public async Task The_stand_in_serves_pictures_and_share_pages_and_guards_its_flow()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var social = server.Host.SocialBaseAddress!;
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = social };
        var token = await SocialLogin.AccessTokenAsync(social, "Ann", "ann@example.com");

        foreach (var (path, size) in new[] { ($"me/picture?type=square&height=128&width=128&access_token={token}", 128), ("1234567890/picture?type=square", 50), ("v19.0/1234567890/picture?type=large", 200) })
        {
            using var picture = await http.GetAsync(path);
            var png = await picture.Content.ReadAsByteArrayAsync();
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        }
        var page = await http.GetStringAsync("dialog/oauth?client_id=g&redirect_uri=http%3A%2F%2F127.0.0.1%3A5000%2Fcb&state=x");
        Assert.Contains("<form method=\"post\"", page);
        Assert.Contains("https://example.com/gemfall", await http.GetStringAsync("sharer/sharer.php?u=https%3A%2F%2Fexample.com%2Fgemfall"));

        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("dialog/oauth?redirect_uri=http%3A%2F%2Fevil.example%2Fcb")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("me?access_token=nope")).StatusCode);
        var code = await SocialLogin.CodeAsync(http, "Ann", "ann@example.com", "x2yZ");
        using var wrongVerifier = await http.PostAsync("oauth/access_token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["redirect_uri"] = SocialLogin.Redirect, ["code"] = code, ["code_verifier"] = "not-the-verifier",
        }));
        Assert.Equal(HttpStatusCode.BadRequest, wrongVerifier.StatusCode);
    }
}
