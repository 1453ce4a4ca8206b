using System.Net.Sockets;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>The social login from the login screen when the browser never answers, or cannot be opened.</summary>
[Collection("World")]
public class LoginCancelTests : OnlineWorld
{
    /// <summary>A system opener that fails, or one that opens the page and leaves the player there.</summary>
    sealed class Opener(bool works) : IBrowser
    {
        public readonly List<Uri> Opened = [];
        public void Open(Uri url) => Opened.Add(url);
        public Task<bool> OpenAsync(Uri url)
        {
            Opened.Add(url);
            return Task.FromResult(works);
        }
    }

    TKLoginWaitPanel LoginScreen(Opener opener)
    {
        // The browser is replaced before the scene loads, so that the login started from it uses
        // this opener.
        Application.browser = opener;
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(MainScene.Name);
        World.RunFrames(3);
        return Behaviour.FindObjectOfType<TKLoginWaitPanel>()!;
    }

    static TKDialoguePanel Dialog => Behaviour.FindObjectsOfType<TKDialoguePanel>().Single(p => p.PanelName == OnlineViews.DialogPanelName);

    [Fact]
    public void Without_a_browser_the_login_fails_at_once_with_the_failure_dialogue()
    {
        var overlay = LoginScreen(new Opener(works: false));

        Click("FacebookButton");
        // far sooner than the 20 s the login would wait for the browser
        Assert.True(Until(() => Dialog.isShowed, 5), "no failure dialogue");

        Assert.Equal(AdsMainController.LoginFailedText, Dialog.DialogText!.text);
        Assert.False(overlay.isShowed);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("the cancel button")]
    [InlineData("the back key")]
    public void Waiting_for_the_browser_can_be_cancelled_quietly_and_frees_the_loopback_port(string how)
    {
        var opener = new Opener(works: true);
        var overlay = LoginScreen(opener);

        Click("FacebookButton");
        Assert.True(Until(() => overlay.waitingForBrowser && opener.Opened.Count == 1), "the login did not reach the browser");
        Assert.True(overlay.isShowed);
        Assert.True(overlay.cancelGroup!.activeInHierarchy);
        var redirect = new Uri(System.Web.HttpUtility.ParseQueryString(opener.Opened[0].Query)["redirect_uri"]!);
        Assert.True(Answers(redirect.Port), "nothing listened for the browser's return");

        if (how == "the back key") Input.simulated.PressKey(KeyCode.Escape);
        else Click("LoginCancelButton");
        // a cancel is the player's choice: back to the login screen, no failure dialogue
        Assert.True(Until(() => !overlay.isShowed, 5), "the overlay stayed after the cancel");
        World.RunFrames(30);

        Assert.False(Dialog.isShowed, "a failure dialogue for a cancel");
        Assert.False(overlay.cancelGroup.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Answers(redirect.Port), "the loopback listener is still open");
        Assert.Contains(Log.texts, t => t.StartsWith("Social login cancelled", StringComparison.Ordinal));
        Assert.False(Behaviour.FindObjectOfType<TKQuitPanelController>()!.isShowed); // the key went to the overlay only
    }

    static bool Answers(int port)
    {
        // A refused connection throws SocketException, which here means that nothing listens on
        // the port. A successful one is closed again on return.
        using var c = new TcpClient();
        try { c.Connect(System.Net.IPAddress.Loopback, port); return true; }
        catch (SocketException) { return false; }
    }
}
