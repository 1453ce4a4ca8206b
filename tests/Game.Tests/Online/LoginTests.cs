/*
 * Follows a session through its life by calling the manager directly, with no screens: a login
 * stores the token, the next start restores it, and expiry replaces it. UseProfile followed by
 * StartedManager plays the part of a new start of the game on that profile's data.
 * checkSessionAsync is the centre: it answers true from a usable session, logs in again when there
 * is none, and answers false when that fails. The expiry tests use a server with very short
 * sessions, so they wait for real expiry.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Server;

namespace Gemfall.Game.Tests.Online;

[Collection("World")]
public class LoginTests : OnlineWorld
{
    /// <summary>
    /// xUnit makes a new instance for each test, so both counters start at zero.
    /// </summary>
    int _ok, _failed;

    Task Login(TKServerManager m) => m.connectWithDeviceId(() => _ok++, () => _failed++);

    [Fact]
    public void Device_login_from_a_fresh_profile_keeps_the_token_in_an_owner_only_file()
    {
        var m = StartedManager();
        Assert.Null(m.currentSession);

        Run(() => Login(m));

        Assert.Equal((1, 0), (_ok, _failed));
        Assert.True(m.connected);
        Assert.Equal(LoginMethod.DeviceId, m.loginMethod);
        Assert.NotNull(m.user);
        Assert.Equal(m.user!.Id, m.currentUserId);
        var file = Path.Combine(DataFolder("A"), ProtectedFileStore.FileName);
        // A second store opened on the same folder must read the token back, which shows it was
        // written there and not only held in memory.
        Assert.Equal(m.currentSession!.AuthToken, new ProtectedFileStore(DataFolder("A")).GetString("server.session"));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // The token lets its holder act as the player, so it must not appear in the log.
        Assert.DoesNotContain(Log.texts, t => t.Contains(m.currentSession.AuthToken, StringComparison.Ordinal));

        // The same profile is the same player; another profile is another one.
        var first = m.currentUserId;
        Run(() => Login(m));
        Assert.Equal(first, m.currentUserId);
        UseProfile("B");
        var b = StartedManager();
        Run(() => b.connectWithDeviceId());
        Assert.True(b.connected);
        Assert.NotEqual(first, b.currentUserId);
    }

    [Fact]
    public async Task A_restored_session_is_usable_at_once_without_asking_the_server()
    {
        Run(() => StartedManager().connectWithDeviceId());
        var token = TKServerManager.Instance.currentSession!.AuthToken;

        UseProfile("A"); // the next start of the game
        await StopServer();
        var m = StartedManager();

        Assert.Equal(token, m.currentSession?.AuthToken);
        Assert.True(Run(m.checkSessionAsync)); // answered from the stored session: the server is gone
        // A restored session is not a connection: the user and id stay unset until a login.
        Assert.False(m.connected);
        Assert.Null(m.user);
        Assert.Null(m.currentUserId);
    }

    [Fact]
    public async Task With_the_server_down_a_login_ends_in_its_failure_callback_once()
    {
        await StopServer();
        var m = StartedManager();

        Run(() => Login(m));
        Run(() => m.connectWithDeviceId()); // no callbacks: silent

        // Two logins failed but only the first passed callbacks, so the counter is 1 while the log
        // below has 2 entries.
        Assert.Equal((0, 1), (_ok, _failed));
        Assert.False(m.connected);
        Assert.Null(m.currentSession);
        Assert.Equal(2, Log.Count("can't connect with server"));
        Assert.Contains("can't connect with server", Log.At(LogLevel.Error));
        Assert.False(Run(m.checkSessionAsync));
    }

    [Fact]
    public void A_stored_token_that_is_not_a_session_is_ignored()
    {
        // Stored before the manager starts, because the start is when it reads the token.
        ProtectedStore.current.SetString("server.session", "not-a-jwt");
        var m = StartedManager();
        Assert.Null(m.currentSession);
        Assert.True(Run(m.checkSessionAsync)); // logs in by device id
        Assert.True(m.connected);
    }
}

[Collection("World")]
public class ExpiryTests : OnlineWorld
{
    /// <summary>
    /// Two seconds is long enough to use a session and short enough for the 5 s waits below to see
    /// it expire.
    /// </summary>
    protected override ServerOptions Options(ServerOptions o) => o with { SessionLifetime = TimeSpan.FromSeconds(2) };

    [Fact]
    public void An_expired_session_logs_in_again_silently_and_an_expired_stored_token_is_ignored_at_start()
    {
        var m = StartedManager();
        Run(() => m.connectWithDeviceId());
        var first = m.currentSession!;
        var user = m.currentUserId;

        Assert.True(Until(() => first.IsExpired, 5));
        Assert.True(Run(m.checkSessionAsync));
        // The session object must be a new one, while the player id stays the same.
        Assert.NotSame(first, m.currentSession);
        Assert.False(m.currentSession!.IsExpired);
        Assert.Equal(user, m.currentUserId);
        var stored = ProtectedStore.current.GetString("server.session");
        // The new token must also replace the stored one, or the next start would read the old
        // one.
        Assert.Equal(m.currentSession.AuthToken, stored);

        // The next start finds the stored token expired: no session until an operation logs in.
        Assert.True(Until(() => m.currentSession.IsExpired, 5));
        UseProfile("A");
        var next = StartedManager();
        Assert.Null(next.currentSession);
        // The login method outlives the expired session, and the check below logs in to the same
        // player.
        Assert.Equal(LoginMethod.DeviceId, next.loginMethod);
        Assert.True(Run(next.checkSessionAsync));
        Assert.Equal(user, next.currentUserId);
        Assert.NotEqual(stored, ProtectedStore.current.GetString("server.session"));
    }

    [Fact]
    public void An_expired_Facebook_session_logs_in_again_with_the_held_social_token_and_no_browser()
    {
        var person = new SocialPerson();
        Application.browser = person.Browser;
        var m = StartedManager();
        World.Step(1f / 60f);
        OnEngine(() => m.connectWithFacebook());
        Assert.True(Until(() => m.connected));
        var (user, first) = (m.currentUserId, m.currentSession!);

        Assert.True(Until(() => first.IsExpired, 5));
        Assert.True(Run(m.checkSessionAsync));

        // The one page is from the first login; a second would mean the player was asked again.
        Assert.Single(person.Browser.Opened);
        Assert.NotSame(first, m.currentSession);
        Assert.Equal((LoginMethod.Facebook, user), (m.loginMethod, m.currentUserId));
    }
}
