using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The "quit the game?" question and the scene's back key: the key closes the topmost open panel
/// first (this one too), and only with none open does it ask.
/// </summary>
public class TKQuitPanelController : TKPanelController
{
    public void QuitButton() => Application.Quit();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneBackKey.press(openPopup);
    }
}
