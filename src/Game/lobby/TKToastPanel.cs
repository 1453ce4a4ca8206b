using System.Collections;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A short note that shows what a <see cref="DialoguePanelEvent"/> for its name says and hides
/// itself after <see cref="showSeconds"/> of real time. It takes no clicks and no back key: it only tells.
/// </summary>
public class TKToastPanel : TKDialoguePanel
{
    public float showSeconds = 2.5f;
    Coroutine? _hide;

    public TKToastPanel() => backKey = PanelBackKey.Ignore;

    protected override void openPopup()
    {
        base.openPopup();
        StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(showSeconds);
        _hide = null;
        closePopup();
    }
}
