using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The "quit the game?" question; the back key opens it, on every press.</summary>
public class TKQuitPanelController : TKPanelController
{
    public void QuitButton() => Application.Quit();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) openPopup();
    }
}
