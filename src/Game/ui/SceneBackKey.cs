using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The one rule of the back key (Escape) on every screen: the topmost open thing takes it first (a
/// panel, a shop's message box, a dialogue), and only with nothing open does the screen's own step
/// back run (ask to quit, pause, leave the result screen, close the window).
/// </summary>
public class SceneBackKey : Behaviour
{
    /// <summary>The screen's own step back, taken when no panel is open; nothing when null.</summary>
    public Action? back;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) press(back);
    }

    /// <summary>Hands one press to the topmost open panel, else to <paramref name="screenBack"/>.</summary>
    public static void press(Action? screenBack)
    {
        var top = TKPanelController.topmostOpen();
        Log.Info("Back key: " + (top is null ? "the screen" : top.backKeyTarget));
        if (!TKPanelController.backKeyToTopmost()) screenBack?.Invoke();
    }
}
