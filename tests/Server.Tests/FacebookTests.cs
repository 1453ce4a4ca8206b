/*
 * Checks signing in with a social token: a token is fetched from the test server's social address,
 * the game API exchanges it for a session, and the account is read back. Each test starts its own
 * server on the backend that the virtual property names, so the derived class at the end repeats
 * them on Postgres by overriding that property alone.
 */
using System.Text.Json;

namespace Gemfall.Server.Tests;

public class FacebookTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task A_stand_in_login_links_one_account_to_the_social_id()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var social = server.Host.SocialBaseAddress!;
        var token = await SocialLogin.AccessTokenAsync(social, "Mia Rossi", "mia@example.com");
        using var http = new HttpClient { BaseAddress = social };
        // The profile behind the token supplies the id that the account must carry later, so no id
        // is fixed in the test.
        var me = JsonDocument.Parse(await http.GetStringAsync($"me?fields=id,name,email&access_token={token}")).RootElement;
        var facebookId = me.GetProperty("id").GetString()!;
        Assert.Equal(("Mia Rossi", "mia@example.com"), (me.GetProperty("name").GetString(), me.GetProperty("email").GetString()));

        var client = server.NewClient();
        var first = await client.AuthenticateFacebookAsync(token);
        // The game then writes the social profile into the account.
        var avatar = new Uri(social, $"{facebookId}/picture?type=square").AbsoluteUri;
        await client.UpdateAccountAsync(first, "mia@example.com", "Mia Rossi", avatar);
        // Another name and the same address in capitals must lead back to the first account:
        // Created is false, and the display name stays the one written by the update above.
        var again = await client.AuthenticateFacebookAsync(await SocialLogin.AccessTokenAsync(social, "Mia R.", "MIA@example.com"));

        Assert.True(first.Created);
        Assert.False(again.Created);
        Assert.Equal(first.UserId, again.UserId);
        var user = (await client.GetAccountAsync(again)).User;
        Assert.Equal((facebookId, "mia@example.com", "Mia Rossi", avatar), (user.FacebookId, user.Username, user.DisplayName, user.AvatarUrl));
        var byFacebook = await client.GetUsersAsync(again, [], null, [facebookId]);
        Assert.Equal(first.UserId, byFacebook.Users.Single().Id);
    }

    [SkippableFact]
    public async Task A_social_name_with_hidden_characters_becomes_a_display_name_without_them()
    {
        await using var server = await TestServer.StartAsync(Backend);
        // U+202E reverses the text that follows and U+200D has no width. Both are dropped and the
        // letters keep their stored order, whereas a display name set through an account update is
        // refused for holding them.
        var token = await SocialLogin.AccessTokenAsync(server.Host.SocialBaseAddress!, "Mia\u202EissoR\u200D", "mia@example.com");
        var client = server.NewClient();

        var session = await client.AuthenticateFacebookAsync(token);

        Assert.Equal("MiaissoR", (await client.GetAccountAsync(session)).User.DisplayName);
    }

    [SkippableFact]
    public async Task A_token_the_network_does_not_know_is_refused()
    {
        await using var server = await TestServer.StartAsync(Backend);

        var error = await Assert.ThrowsAsync<ApiResponseException>(() => server.NewClient().AuthenticateFacebookAsync("EAAB-made-up-token"));

        Assert.Equal(401, error.StatusCode);
    }
}

public class FacebookTestsOnPostgres : FacebookTests
{
    protected override Backend Backend => Backend.Postgres;
}
