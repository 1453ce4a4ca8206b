using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Shows and hides a panel body by name: it obeys every <see cref="TKPanelEvent"/> that names it.
/// Sits on an object that stays active while <see cref="panel"/> is hidden, so that it keeps hearing.
/// </summary>
public class TKPanelController : Behaviour, TKEventListener<TKPanelEvent>
{
    public string PanelName = "PanelName";
    public bool isShowed;
    public GameObject? panel;

    /// <summary>Refreshes the panel's contents each time it opens; nothing in the base.</summary>
    public virtual void initialize() { }

    public virtual void OnTKEvent(TKPanelEvent e)
    {
        if (!string.Equals(e.PanelName, PanelName, StringComparison.Ordinal)) return;
        Apply(e.eventType);
    }

    /// <summary>Open or close; any other value is ignored.</summary>
    protected void Apply(TKPanelEvent.PanelEventType eventType)
    {
        if (eventType == TKPanelEvent.PanelEventType.Open) openPopup();
        else if (eventType == TKPanelEvent.PanelEventType.Close) closePopup();
    }

    protected virtual void openPopup()
    {
        if (!isShowed) GameSound.Play(SoundCue.PanelOpen);
        panel!.SetActive(true);
        isShowed = true;
        initialize();
    }

    protected virtual void closePopup()
    {
        if (isShowed) GameSound.Play(SoundCue.PanelClose);
        panel!.SetActive(false);
        isShowed = false;
    }

    protected override void OnEnable() => TKEventManager.AddListener<TKPanelEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKPanelEvent>(this);

    public void openButton() => TKEventManager.TriggerEvent(new TKPanelEvent(PanelName, TKPanelEvent.PanelEventType.Open));

    public void closeButton() => TKEventManager.TriggerEvent(new TKPanelEvent(PanelName, TKPanelEvent.PanelEventType.Close));
}
