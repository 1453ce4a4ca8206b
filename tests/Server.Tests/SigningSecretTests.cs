/*
 * Follows the signing secret through the life of a data folder: made at the first start, kept by a
 * second server on the same folder, and different in another folder. A token from the first server
 * shows the effect, as it is accepted after the restart and refused with 401 by the stranger.
 */
namespace Gemfall.Server.Tests;

public class SigningSecretTests
{
    [Fact]
    public async Task The_secret_is_made_on_first_start_private_to_its_owner_and_kept_across_restarts()
    {
        string token;
        string folder;
        var first = await TestServer.StartAsync(Backend.Sqlite);
        folder = first.DataFolder;
        token = (await first.NewPlayerAsync()).AuthToken;
        var path = Path.Combine(folder, Core.SigningSecret.FileName);
        Assert.True(File.Exists(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var secret = await File.ReadAllTextAsync(path);
        // Only the host is stopped here. The data folder is still needed by the restarted server
        // and for reading the secret again, so the test server itself is disposed of after that.
        await first.Host.DisposeAsync();

        // Same folder: same secret, the old token still opens the account.
        await using (var again = await ServerHost.StartAsync(first.Host.Options))
        {
            var client = new Client("http", "127.0.0.1", again.Port, ServerOptions.DefaultServerKey);
            Assert.NotNull(await client.GetAccountAsync(Session.Restore(token)));
        }
        Assert.Equal(secret, await File.ReadAllTextAsync(path));
        await first.DisposeAsync();

        // Another folder: another secret, so the token means nothing there.
        await using var stranger = await TestServer.StartAsync(Backend.Sqlite);
        Assert.NotEqual(secret, await File.ReadAllTextAsync(Path.Combine(stranger.DataFolder, Core.SigningSecret.FileName)));
        var error = await Assert.ThrowsAsync<ApiResponseException>(() => stranger.NewClient().GetAccountAsync(Session.Restore(token)));
        Assert.Equal(401, error.StatusCode);
    }
}
