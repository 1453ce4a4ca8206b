/*
 * Exercises the profile calls through the real client against a server that each test starts for
 * itself, so no accounts carry over between tests. Players are signed up first, then updated, and
 * the result is read back through a separate request rather than taken from the update call. The
 * virtual Backend property picks the storage, which lets the derived class run the same tests on
 * Postgres.
 */
namespace Gemfall.Server.Tests;

public class AccountTests
{
    protected virtual Backend Backend => Backend.Sqlite;

    [SkippableFact]
    public async Task An_update_changes_the_profile_that_account_and_users_show()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var session = await server.NewPlayerAsync(client);

        await client.UpdateAccountAsync(session, "mia@example.com", "Mia", "http://127.0.0.1:7351/1234/picture?type=square");
        // An update without a username leaves the username alone.
        await client.UpdateAccountAsync(session, null, "Mia B.");

        var user = (await client.GetAccountAsync(session)).User;
        // The user name comes from the first update and the display name from the second; the
        // picture address must survive a second call that did not pass one.
        Assert.Equal(("mia@example.com", "Mia B.", "http://127.0.0.1:7351/1234/picture?type=square"), (user.Username, user.DisplayName, user.AvatarUrl));
        var looked = (await client.GetUsersAsync(session, [session.UserId])).Users.Single();
        Assert.Equal((user.Id, user.Username, user.DisplayName, user.AvatarUrl), (looked.Id, looked.Username, looked.DisplayName, looked.AvatarUrl));
    }

    [SkippableFact]
    public async Task A_login_after_a_rename_carries_the_new_name()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var device = "device-" + Guid.NewGuid().ToString("N");
        var first = await client.AuthenticateDeviceAsync(device, "before");
        // Logging in without a name returns the stored one, which fixes the starting point before
        // the rename.
        Assert.Equal("before", (await client.AuthenticateDeviceAsync(device)).Username);

        await client.UpdateAccountAsync(first, "after");

        var again = await client.AuthenticateDeviceAsync(device);
        Assert.Equal((first.UserId, "after", false), (again.UserId, again.Username, again.Created));
    }

    [SkippableFact]
    public async Task Users_lookup_gives_one_record_per_existing_id()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        var a = await server.NewPlayerAsync(client);
        var b = await server.NewPlayerAsync(client);
        var unknown = Guid.NewGuid().ToString();

        // Four ids go in, with one repeated and one unknown, and two records must come out.
        var users = await client.GetUsersAsync(a, [b.UserId, a.UserId, b.UserId, unknown]);

        // Both sides are sorted, so the test does not depend on the order of the reply.
        Assert.Equal(new[] { a.UserId, b.UserId }.Order(), users.Users.Select(u => u.Id).Order());
        Assert.Equal(b.Username, users.Users.Single(u => u.Id == b.UserId).Username);
    }

    [SkippableFact]
    public async Task Taking_another_players_username_is_refused_and_changes_nothing()
    {
        await using var server = await TestServer.StartAsync(Backend);
        var client = server.NewClient();
        await server.NewPlayerAsync(client, "taken");
        var session = await server.NewPlayerAsync(client, "mine");

        var error = await Assert.ThrowsAsync<ApiResponseException>(() => client.UpdateAccountAsync(session, "taken", "New Name"));

        Assert.Equal(409, error.StatusCode);
        var user = (await client.GetAccountAsync(session)).User;
        // The display name in the refused request was acceptable by itself; finding it still empty
        // shows that the update is applied whole or not at all.
        Assert.Equal(("mine", ""), (user.Username, user.DisplayName));
    }
}

public class AccountTestsOnPostgres : AccountTests
{
    protected override Backend Backend => Backend.Postgres;
}
