/*
 * Signs a player in with Facebook against the test's own social network and checks the session,
 * the account and the log. Manager puts the scripted person's browser in place before it starts
 * the server manager. Each test then calls connectWithFacebook on the engine's thread and waits
 * until one of the two callbacks has counted up.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

[Collection("World")]
public class FacebookLoginTests : OnlineWorld
{
    /// <summary>
    /// Plays the player at the browser. Name and Tamper have to be set before the login starts.
    /// </summary>
    readonly SocialPerson _person = new();
    /// <summary>
    /// Counts and not flags, so a callback that came twice, or both of them, would be noticed.
    /// </summary>
    int _ok, _failed;

    internal TKServerManager Manager()
    {
        Application.browser = _person.Browser;
        var m = StartedManager();
        World.Step(1f / 60f); // the social manager's start initialises the SDK
        return m;
    }

    [Fact]
    public void Facebook_login_through_the_stand_in_network_fills_the_account()
    {
        var m = Manager();

        OnEngine(() => m.connectWithFacebook(() => _ok++, () => _failed++));
        // Waits for either outcome, so a failed login ends the wait at once and not by running out
        // of time.
        Assert.True(Until(() => _ok + _failed > 0));

        Assert.Equal((1, 0), (_ok, _failed));
        Assert.Equal(0f, _person.TimeScaleWhileAway); // the game waited, paused, while the browser had the player
        Assert.Equal(1f, Time.timeScale);
        var opened = _person.Browser.Opened.Single();
        var query = System.Web.HttpUtility.ParseQueryString(opened.Query);
        // S256 means the request carries only a hash of the client's secret verifier, and the
        // response type "code" means the redirect brings a code to exchange and not a token.
        Assert.Equal(("S256", "public_profile,email", "code"), (query["code_challenge_method"], query["scope"], query["response_type"]));
        Assert.StartsWith("http://127.0.0.1:", query["redirect_uri"]);

        var fb = FacebookManager.Instance;
        var facebookId = fb.getAccessToken()!.UserId;
        Assert.Equal(facebookId, fb.userInfo!["id"]);
        Assert.NotNull(fb.getUserProfileImage());
        Assert.Equal(LoginMethod.Facebook, m.loginMethod);
        Assert.True(m.connected);
        var account = m.currentAccount!.User;
        Assert.Equal(("ada@example.test", "Ada Lovelace"), (account.Username, account.DisplayName));
        Assert.Equal(Server.SocialBaseAddress!.AbsoluteUri.TrimEnd('/') + "/" + facebookId + "/picture?type=square", account.AvatarUrl);
        Assert.NotSame(m.currentAccount.User, m.user); // the record read before the update is kept
        // The library refreshes the session when the username changes; the store follows it.
        Assert.Equal(m.currentSession!.AuthToken, ProtectedStore.current.GetString("server.session"));
        // Neither the network's access token nor the server's session token may appear in any log
        // line.
        Assert.DoesNotContain(Log.texts, t => t.Contains(fb.getAccessToken()!.TokenString, StringComparison.Ordinal) || t.Contains(m.currentSession.AuthToken, StringComparison.Ordinal));
    }

    [Fact]
    public void A_social_name_with_hidden_characters_logs_in_and_shows_without_them()
    {
        // U+202E reverses the direction of the text after it and U+200B has no width. Both must
        // go, while the letters stay in their stored order.
        _person.Name = "Ada\u202EecalevoL\u200B";
        var m = Manager();

        OnEngine(() => m.connectWithFacebook(() => _ok++, () => _failed++));
        Assert.True(Until(() => _ok + _failed > 0));

        Assert.Equal((1, 0), (_ok, _failed));
        Assert.Equal("AdaecalevoL", m.currentAccount!.User.DisplayName);
    }

    /// <summary>
    /// The first answer carries the right state but an error; the second carries a code but a state
    /// that was never issued.
    /// </summary>
    public static TheoryData<string, string> RefusedAnswers => new()
    {
        { "the person refuses", "error=access_denied&error_description=Permissions+error&state={state}" },
        { "an answer for another request", "code=abc&state=forged" },
    };

    [Theory]
    [MemberData(nameof(RefusedAnswers))]
    public void A_refused_or_forged_sign_in_ends_in_the_failure_callback(string why, string answer)
    {
        // The true state is known only once the login page is opened, so it is copied from that
        // address into the answer.
        _person.Tamper = page => answer.Replace("{state}", System.Web.HttpUtility.ParseQueryString(page.Query)["state"]);
        var m = Manager();

        OnEngine(() => m.connectWithFacebook(() => _ok++, () => _failed++));
        Assert.True(Until(() => _ok + _failed > 0), why);
        // A little more time, in which a second callback would still be counted.
        World.RunFor(0.2f);

        Assert.Equal((0, 1), (_ok, _failed));
        Assert.Null(m.currentSession);
        Assert.NotEmpty(Log.At(LogLevel.Error));
        // The pause for the browser must end after a failed login too.
        Assert.Equal(1f, Time.timeScale);
    }
}
