namespace com.tovikar;

/// <summary>Opens or closes a dialogue panel with a text.</summary>
public class DialoguePanelEvent : TKPanelEvent
{
    public string? dialogueText;

    public DialoguePanelEvent(string panelName, PanelEventType eventType, string text) : base(panelName, eventType)
    {
        dialogueText = text;
    }
}
