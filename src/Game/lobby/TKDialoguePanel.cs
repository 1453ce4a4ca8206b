using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A message box: a <see cref="DialoguePanelEvent"/> for its name writes the text, then opens or closes it.</summary>
public class TKDialoguePanel : TKPanelController, TKEventListener<DialoguePanelEvent>
{
    public Text? DialogText;

    public virtual void OnTKEvent(DialoguePanelEvent e)
    {
        if (!string.Equals(e.PanelName, PanelName, StringComparison.Ordinal)) return;
        // Written for Close too, so the box hides with the text it was told last.
        if (DialogText is not null) DialogText.text = e.dialogueText ?? "";
        base.OnTKEvent(e);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TKEventManager.AddListener<DialoguePanelEvent>(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TKEventManager.RemoveListener<DialoguePanelEvent>(this);
    }
}
