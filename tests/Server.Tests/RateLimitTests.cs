/*
 * Checks the limit on sign-ins with a live server whose bucket holds three tokens and gains one
 * each second. Three sign-ins empty it, a fourth sent as a raw call is refused, and ten account
 * reads still go through.
 */
using System.Net;

namespace Gemfall.Server.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task Authentication_is_limited_per_address_and_other_calls_are_not()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o with { AuthRatePerSecond = 1, AuthRateBurst = 3 });
        var client = server.NewClient();
        var session = await client.AuthenticateDeviceAsync("device-limit-01");
        await client.AuthenticateDeviceAsync("device-limit-01");
        await client.AuthenticateDeviceAsync("device-limit-01");

        using var http = server.NewHttp();
        var (status, body) = await Raw.SendAsync(http, HttpMethod.Post, "/v2/account/authenticate/device", Raw.Basic(ServerOptions.DefaultServerKey), "{\"id\": \"device-limit-02\"}");

        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal(8, body.GetProperty("code").GetInt32());
        for (var i = 0; i < 10; i++) Assert.NotNull(await client.GetAccountAsync(session));
        // The refused call created nothing; a second later the bucket has a token again.
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        // With create set to false a sign-in makes no account, so 404 shows that the refused call
        // stored no such device. A sign-in still held back by the limit would fail with another
        // status.
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync("device-limit-02", null, create: false));
        Assert.Equal(404, missing.StatusCode);
    }
}
