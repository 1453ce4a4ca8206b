using System.Net;
using System.Text.Json;

namespace Gemfall.Server.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task Authentication_is_limited_per_address_and_other_calls_are_not()
    {
        // A short refill, so the test sees the bucket fill again without waiting a second; the burst is spent by
        // calling until one is refused, since a refill may fall between any two calls.
        await using var server = await TestServer.StartAsync(Backend.Sqlite,
            o => o with { AuthRatePerSecond = 1, AuthRateBurst = 3, AuthRateRefill = TimeSpan.FromMilliseconds(200) });
        var client = server.NewClient();
        var session = await client.AuthenticateDeviceAsync("device-limit-01");
        using var http = server.NewHttp();

        string? refused = null;
        JsonElement body = default;
        for (var i = 0; i < 50 && refused is null; i++)
        {
            var device = $"device-limit-{i + 2:D2}";
            var (status, answer) = await Raw.SendAsync(http, HttpMethod.Post, "/v2/account/authenticate/device", Raw.Basic(ServerOptions.DefaultServerKey), $"{{\"id\": \"{device}\"}}");
            if (status == HttpStatusCode.TooManyRequests) (refused, body) = (device, answer);
            else Assert.Equal(HttpStatusCode.OK, status);
        }

        Assert.NotNull(refused);
        Assert.Equal(8, body.GetProperty("code").GetInt32());
        for (var i = 0; i < 10; i++) Assert.NotNull(await client.GetAccountAsync(session));
        // The refused call created nothing: once the bucket has a token again, the lookup finds no account.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var (status, answer) = await Raw.SendAsync(http, HttpMethod.Post, "/v2/account/authenticate/device?create=false", Raw.Basic(ServerOptions.DefaultServerKey), $"{{\"id\": \"{refused}\"}}");
            if (status != HttpStatusCode.TooManyRequests)
            {
                Assert.Equal(HttpStatusCode.NotFound, status);
                break;
            }
            await Task.Delay(20, limit.Token);
        }
    }
}
