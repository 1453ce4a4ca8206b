using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>
/// The social SDK keeps its grant as the networks' own SDKs do: a returning player is signed in
/// without the form while the grant holds; signing out, expiry or a refusal by the network forget it.
/// </summary>
[Collection("World")]
public class SocialGrantTests : OnlineWorld
{
    readonly SocialPerson _person = new();
    int _ok, _failed;

    /// <summary>One start of the game on profile A: a fresh world and SDK over the same data folder, then a social login.</summary>
    void StartAndSignIn()
    {
        UseProfile("A");
        Application.browser = _person.Browser;
        var m = StartedManager();
        World.Step(1f / 60f);
        (_ok, _failed) = (0, 0);
        OnEngine(() => m.connectWithFacebook(() => _ok++, () => _failed++));
        Assert.True(Until(() => _ok + _failed > 0));
        Assert.Equal((1, 0), (_ok, _failed));
        Assert.Equal(LoginMethod.Facebook, m.loginMethod);
    }

    static string? KeptGrant() => File.ReadAllText(Path.Combine(Application.persistentDataPath, ProtectedFileStore.FileName)) is var t && t.Contains("social.grant.", StringComparison.Ordinal) ? t : null;

    [Fact]
    public void A_returning_player_signs_in_without_the_form_until_signing_out()
    {
        StartAndSignIn();
        Assert.Single(_person.Browser.Opened);
        var firstUser = FacebookManager.Instance.getAccessToken()!.UserId;
        Assert.NotNull(KeptGrant());

        StartAndSignIn(); // the next start: no page in the browser
        Assert.Single(_person.Browser.Opened);
        Assert.Equal(firstUser, FacebookManager.Instance.getAccessToken()!.UserId);
        Assert.Equal(1f, Time.timeScale);

        FacebookManager.Instance.logOut();
        Assert.Null(KeptGrant());
        StartAndSignIn(); // signed out: the form again
        Assert.Equal(2, _person.Browser.Opened.Count);
    }

    [Fact]
    public void Sign_out_in_the_lobbys_options_forgets_the_grant_and_returns_to_the_login_screen()
    {
        StartAndSignIn();
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(LobbyScene.Name);
        World.RunFrames(2);
        Behaviour.FindObjectOfType<OptionsPanelController>()!.openButton();
        World.Step(1f / 60f);
        var signOut = Behaviour.FindObjectOfType<OptionsPanelController>()!.SignOutButton!;
        Assert.True(signOut.activeInHierarchy);

        Click("SignOutButton");
        Assert.Null(KeptGrant());
        Assert.True(Until(() => World.Scenes.activeScene.name == MainScene.Name, 10), "not back on the login screen");
        Assert.False(SocialSdk.current.IsLoggedIn);
    }

    [Theory]
    [InlineData("expired")]
    [InlineData("refused by the network")]
    public void A_grant_that_no_longer_holds_is_forgotten_and_the_form_comes_back(string why)
    {
        StartAndSignIn();
        var store = ProtectedStore.current;
        var key = KeyOfGrant();
        var kept = System.Text.Json.Nodes.JsonNode.Parse(store.GetString(key)!)!;
        if (why == "expired") kept["expiresUtcTicks"] = DateTime.UtcNow.AddMinutes(-1).Ticks;
        else kept["token"] = "forged." + kept["token"]!.GetValue<string>();
        store.SetString(key, kept.ToJsonString());

        StartAndSignIn();
        Assert.Equal(2, _person.Browser.Opened.Count);
        // the form's new grant is the one kept now (the same token text may come back within a second)
        var renewed = SocialGrant.Load(key)!;
        Assert.True(renewed.ExpirationTime > DateTime.UtcNow);
        Assert.Equal(FacebookManager.Instance.getAccessToken()!.TokenString, renewed.TokenString);
        Assert.False(renewed.TokenString.StartsWith("forged.", StringComparison.Ordinal));
    }

    static string KeyOfGrant()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.persistentDataPath, ProtectedFileStore.FileName)));
        return json.RootElement.EnumerateObject().Single(p => p.Name.StartsWith("social.grant.", StringComparison.Ordinal)).Name;
    }
}
