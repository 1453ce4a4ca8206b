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
        markOpened(); // the box is drawn over everything the shop shows: the back key goes to it first
    }

    /// <summary>For the message box's own close button.</summary>
    public void closeDialoguePanel() => DialoguePanel?.SetActive(false);

    bool messageShown => DialoguePanel is { activeInHierarchy: true };

    /// <summary>The message box stays after the shop closes behind it, so it counts as open by itself.</summary>
    protected override bool openForBackKey => messageShown || base.openForBackKey;

    public override string backKeyTarget => messageShown ? PanelName + "'s message box" : PanelName;

    public override bool onBackKey()
    {
        if (!messageShown) return base.onBackKey();
        closeDialoguePanel();
        return true;
    }
}
