using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Save;
using static com.tovikar.TKPanelEvent;

namespace Gemfall.Game.Tests.Lobby;

/// <summary>The back key in the real lobby: the panel on top goes first; the quit question only comes with none open.</summary>
[Collection("World")]
public class BackKeyTests : TempDataFolder
{
    public BackKeyTests()
    {
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(LobbyScene.Name);
        World.RunFrames(2);
    }

    /// <summary>
    /// Single throws when no panel or more than one has the name, so these lookups also need the
    /// names to be unique in the lobby.
    /// </summary>
    static TKPanelController Panel(string name) => Behaviour.FindObjectsOfType<TKPanelController>().Single(p => p.PanelName == name);
    static TKQuitPanelController Quit => Behaviour.FindObjectOfType<TKQuitPanelController>()!;

    static void Back()
    {
        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(1f / 60f);
    }

    static void Open(string name)
    {
        // A dialogue panel has no button of its own: it opens on its event, with its message.
        if (Panel(name) is TKDialoguePanel) TKEventManager.TriggerEvent(new DialoguePanelEvent(name, PanelEventType.Open, "Hello"));
        else Panel(name).openButton();
        World.Step(1f / 60f);
    }

    [Theory]
    [InlineData(LobbyShops.HeartShopName)]
    [InlineData(LobbyShops.GemShopName)]
    [InlineData(LobbyOnline.MailPanelName)]
    [InlineData(OptionsPanel.Name)]
    [InlineData(OnlineViews.DialogPanelName)]
    public void Closes_the_open_panel_before_it_asks_to_quit(string panel)
    {
        Open(panel);
        Assert.True(Panel(panel).isShowed);

        Back();
        Assert.False(Panel(panel).isShowed);
        Assert.False(Quit.isShowed);

        Back();
        Assert.True(Quit.isShowed);
        // A third press closes the quit question again; it must not be taken as a yes, so no quit
        // is requested.
        Back();
        Assert.False(Quit.isShowed);
        Assert.False(Application.quitRequested);
    }

    [Theory]
    [InlineData(LobbyOnline.MailPanelName, OnlineViews.DialogPanelName, OnlineViews.DialogPanelName)] // one canvas: the one opened last is on top
    [InlineData(OptionsPanel.Name, LobbyShops.GoldShopName, LobbyShops.GoldShopName)]
    [InlineData(LobbyShops.GoldShopName, OptionsPanel.Name, LobbyShops.GoldShopName)] // the shops' canvas is drawn above the options'
    public void Goes_from_the_top_down_through_panels_over_panels(string first, string second, string top)
    {
        Open(first);
        Open(second);
        var under = top == first ? second : first;

        Back();
        Assert.False(Panel(top).isShowed);
        Assert.True(Panel(under).isShowed);
        Back();
        Assert.False(Panel(under).isShowed);
        Assert.False(Quit.isShowed);
        Assert.True(Panel(LobbyOnline.ProfilePanelName).isShowed); // the profile card is no pop-up
    }

    [Fact]
    public void A_wait_the_player_cannot_cut_short_keeps_the_key()
    {
        TKEventManager.TriggerEvent(new TKPanelEvent("LoadingAds", PanelEventType.Open));
        World.Step(1f / 60f);
        Back();
        Assert.True(Panel("LoadingAds").isShowed);
        // The key must not fall through to the quit question either, although no other pop-up is
        // open.
        Assert.False(Quit.isShowed);
    }
}
