using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A waiting overlay with a line of text. Any plain panel event, for whatever name, puts the
/// default message back; a <see cref="DialoguePanelEvent"/> for its name shows that event's text.
/// </summary>
public class TKLoadingAdsPanel : TKPanelController, TKEventListener<DialoguePanelEvent>
{
    public string defaultMessage = "Loading\r\nAds";
    public Text? Text;

    public override void OnTKEvent(TKPanelEvent e)
    {
        if (Text is not null) Text.text = defaultMessage;
        base.OnTKEvent(e);
    }

    public virtual void OnTKEvent(DialoguePanelEvent e)
    {
        if (!string.Equals(e.PanelName, PanelName, StringComparison.Ordinal)) return;
        if (Text is not null) Text.text = e.dialogueText ?? "";
        Apply(e.eventType);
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
