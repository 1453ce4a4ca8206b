/*
 * Runs the share button's work as an online task that checks the session first and then goes by
 * the server's login method, ending either in FacebookManager's share call or in an event that
 * opens the message box named "DialogPanel".
 */
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The share button: a Facebook player with a live session shares the game's link; everybody else is told why not.</summary>
public class ShareManager : Behaviour
{
    public const string OnlyFacebookText = "sorry!\r\nOnly Facebook user can share this app now.";
    public const string NoConnectionText = "cannot share without connection!\r\ncheck your connection first!";

    public void shareButton() => OnlineWork.Start(ShareAsync, "Share");

    async Task ShareAsync()
    {
        var server = TKServerManager.Instance;
        if (!await server.checkSessionAsync())
        {
            Say(NoConnectionText);
            return;
        }
        switch (server.loginMethod)
        {
            case LoginMethod.DeviceId:
                Say(OnlyFacebookText);
                break;
            case LoginMethod.Facebook:
                var facebook = FacebookManager.Instance;
                var settings = GameSettings.Current;
                // shareLink takes no argument and reads this field from the shared instance, so it
                // must be set first; an address that is not absolute http or https is only logged
                // there.
                facebook.shareContentURL = Application.platform == RuntimePlatform.Android ? settings.StoreUrl : settings.SocialPageUrl;
                facebook.shareLink();
                break;
        }
    }

    static void Say(string text) =>
        TKEventManager.TriggerEvent(new DialoguePanelEvent("DialogPanel", TKPanelEvent.PanelEventType.Open, text));
}
