using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A panel with a small message box of its own, shown and hidden directly (it is no panel itself).</summary>
public class TKShopPanelController : TKPanelController
{
    public GameObject? DialoguePanel;
    public Text? DialogueText;

    /// <summary>Shows the message box, with <paramref name="message"/> in it when one is given.</summary>
    public void openDialoguePanel(string? message = null)
    {
        if (DialoguePanel is null) return;
        if (message is not null && DialogueText is not null) DialogueText.text = message;
        DialoguePanel.SetActive(true);
    }

    /// <summary>For the message box's own close button.</summary>
    public void closeDialoguePanel() => DialoguePanel?.SetActive(false);
}
