/*
 * Drives panel controllers by events and checks which of them show, hide or rewrite their label.
 * Scene builds the panels a test asks for, keeps the controllers in _made and steps a frame, so it
 * has to run before Get or any event. The tests then publish a TKPanelEvent or a
 * DialoguePanelEvent addressed by panel name, or press a controller's own button, and read
 * isShowed, the body's active state and the text. ProbePanel adds a record of the state at the
 * moment initialize runs.
 */
using com.tovikar;
using Gemfall.Engine;
using static com.tovikar.TKPanelEvent;

namespace Gemfall.Game.Tests.Lobby;

/// <summary>Records what it saw when the base opened it, to show the order: show, flag, initialize.</summary>
public class ProbePanel : TKPanelController
{
    /// <summary>
    /// A count and not a flag, so that a second opening can be told from the first.
    /// </summary>
    public int Initialized;
    /// <summary>
    /// Copied inside initialize, because after the event both would read true whatever the order
    /// had been.
    /// </summary>
    public bool PanelActiveAtInit, FlagAtInit;

    public override void initialize()
    {
        Initialized++;
        PanelActiveAtInit = panel!.activeSelf;
        FlagAtInit = isShowed;
    }
}

[Collection("World")]
public class PanelTests
{
    /// <summary>
    /// Keyed by the test's own key and not by PanelName, since two panels may share one name.
    /// </summary>
    readonly Dictionary<string, Component> _made = new();

    public PanelTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
    }

    /// <summary>Builds a scene of panels, each a controller on a holder with a hidden body child, and loads it.</summary>
    void Scene(params (string key, string name, Type type)[] panels)
    {
        World.Scenes.Register("Panels", _ =>
        {
            foreach (var (key, name, type) in panels)
            {
                var holder = GameObject.CreateUi(key);
                // The controller sits on the holder and only the body is hidden, so a closed
                // panel's controller stays on an active object and can hear the event that opens
                // it.
                var body = GameObject.CreateUi(key + "Body", holder.transform);
                body.SetActive(false);
                var c = (TKPanelController)holder.AddComponent(type);
                c.PanelName = name;
                c.panel = body;
                var label = GameObject.CreateUi(key + "Text", body.transform).AddComponent<Text>();
                // Only these two types are given the label; for the others it is built but not
                // attached to the controller.
                if (c is TKDialoguePanel d) d.DialogText = label;
                if (c is TKLoadingAdsPanel l) l.Text = label;
                _made[key] = c;
            }
        });
        World.Scenes.LoadScene("Panels");
        World.Step(1f / 60f);
    }

    /// <summary>
    /// Throws on a key that Scene was not given, and on a controller of another type.
    /// </summary>
    T Get<T>(string key) where T : TKPanelController => (T)_made[key];

    static void Publish(string name, PanelEventType type) => TKEventManager.TriggerEvent(new TKPanelEvent(name, type));

    /// <summary>
    /// A separate event type, not a plain panel event with a text added: a panel that listens for
    /// one need not hear the other.
    /// </summary>
    static void PublishDialogue(string name, PanelEventType type, string text) =>
        TKEventManager.TriggerEvent(new DialoguePanelEvent(name, type, text));

    [Fact]
    public void Open_shows_the_body_then_sets_the_flag_then_initializes_and_close_hides()
    {
        Scene(("probe", "Probe", typeof(ProbePanel)));
        var p = Get<ProbePanel>("probe");

        Publish("Probe", PanelEventType.Open);
        Assert.True(p.panel!.activeSelf);
        Assert.True(p.isShowed);
        Assert.Equal(1, p.Initialized);
        Assert.True(p.PanelActiveAtInit);
        Assert.True(p.FlagAtInit);

        Publish("Probe", PanelEventType.Open); // opening an open panel initializes again
        Assert.Equal(2, p.Initialized);

        Publish("probe", PanelEventType.Close); // names match exactly, case included
        Assert.True(p.isShowed);

        // C# does not check a cast to an enum, so the 7 reaches the controller as it is. It must
        // not be taken for a Close.
        Publish("Probe", (PanelEventType)7);
        Assert.True(p.isShowed);

        Publish("Probe", PanelEventType.Close);
        Assert.False(p.panel.activeSelf);
        Assert.False(p.isShowed);
    }

    [Fact]
    public void Two_panels_of_one_name_both_open_from_one_buttons_event()
    {
        // The third panel has another name and shows that the event does not open whatever is
        // there.
        Scene(("a", "Shop", typeof(ProbePanel)), ("b", "Shop", typeof(ProbePanel)), ("c", "Other", typeof(ProbePanel)));

        // The button publishes the panel's name instead of opening its own controller directly,
        // which is why b opens as well.
        Get<ProbePanel>("a").openButton();

        Assert.True(Get<ProbePanel>("a").isShowed);
        Assert.True(Get<ProbePanel>("b").isShowed);
        Assert.False(Get<ProbePanel>("c").isShowed);

        Get<ProbePanel>("b").closeButton();
        Assert.False(Get<ProbePanel>("a").panel!.activeSelf);
        Assert.False(Get<ProbePanel>("b").panel!.activeSelf);
    }

    [Fact]
    public void A_dialogue_event_reaches_only_panels_that_listen_for_its_exact_type()
    {
        // Both panels carry the same name, so only the type of the event can tell them apart.
        Scene(("lobby", "GoToLobbyPanel", typeof(GoToLobbyPanelController)), ("dialog", "GoToLobbyPanel", typeof(TKDialoguePanel)));

        PublishDialogue("GoToLobbyPanel", PanelEventType.Open, "Leave?");

        Assert.False(Get<GoToLobbyPanelController>("lobby").isShowed);
        var dialog = Get<TKDialoguePanel>("dialog");
        Assert.True(dialog.isShowed);
        Assert.Equal("Leave?", dialog.DialogText!.text);
    }

    [Fact]
    public void A_dialogue_close_still_writes_its_text_before_hiding()
    {
        Scene(("dialog", "DialogPanel", typeof(TKDialoguePanel)), ("loading", "LoadingPanel", typeof(TKLoadingAdsPanel)));
        PublishDialogue("DialogPanel", PanelEventType.Open, "Connecting...");
        PublishDialogue("LoadingPanel", PanelEventType.Open, "Connecting...");

        // The closing texts differ from the opening one, so a close that skipped the label would
        // leave "Connecting..." behind.
        PublishDialogue("DialogPanel", PanelEventType.Close, "Done");
        PublishDialogue("LoadingPanel", PanelEventType.Close, "Bye");

        var dialog = Get<TKDialoguePanel>("dialog");
        var loading = Get<TKLoadingAdsPanel>("loading");
        Assert.Equal("Done", dialog.DialogText!.text);
        Assert.False(dialog.isShowed);
        Assert.Equal("Bye", loading.Text!.text);
        Assert.False(loading.isShowed);
    }

    [Fact]
    public void Any_plain_panel_event_resets_the_loading_panels_label_but_leaves_it_open()
    {
        Scene(("loading", "LoadingPanel", typeof(TKLoadingAdsPanel)));
        var loading = Get<TKLoadingAdsPanel>("loading");
        PublishDialogue("LoadingPanel", PanelEventType.Open, "Connecting...");
        Assert.Equal("Connecting...", loading.Text!.text);

        // No panel in this scene has that name: the label is reset without the name being
        // compared, while opening and closing do compare it.
        Publish("TimeOverPanel", PanelEventType.Open);

        Assert.Equal("Loading\r\nAds", loading.Text.text);
        Assert.True(loading.isShowed);
    }

    [Fact]
    public void A_disabled_controller_neither_opens_nor_closes_and_keeps_its_flag()
    {
        Scene(("p", "Probe", typeof(ProbePanel)));
        var p = Get<ProbePanel>("p");
        Publish("Probe", PanelEventType.Open);
        // Disabled while open, so a Close that got through would show in both the flag and the
        // body.
        p.enabled = false;

        Publish("Probe", PanelEventType.Close);
        Assert.True(p.isShowed);
        Assert.True(p.panel!.activeSelf);

        // The same Close that had no effect above now hides the panel.
        p.enabled = true;
        Publish("Probe", PanelEventType.Close);
        Assert.False(p.isShowed);
    }

    [Fact]
    public void The_back_key_opens_the_quit_panel_closes_it_again_and_quit_ends_the_app()
    {
        Scene(("quit", "QuitPanel", typeof(TKQuitPanelController)));
        var quit = Get<TKQuitPanelController>("quit");
        // Started before the key press, so that an event's "Trigger : " line would be caught.
        using var log = new LogCapture();

        Input.simulated.PressKey(KeyCode.Escape);
        // The key is noticed while a frame runs, so each simulated press needs a step after it.
        World.Step(1f / 60f);
        Assert.True(quit.isShowed);
        Assert.DoesNotContain(log.texts, t => t.StartsWith("Trigger : ")); // it opens itself, no event
        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(1f / 60f);
        Assert.False(quit.panel!.activeSelf); // open, it is the topmost panel: the key closes it

        // Cleared first, so that the True below can come only from QuitButton, and cleared again
        // at the end because the flag is static.
        Application.ResetQuit();
        quit.QuitButton();
        Assert.True(Application.quitRequested);
        Application.ResetQuit();
    }
}
