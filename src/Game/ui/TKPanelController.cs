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
    [Required] public GameObject panel = null!;
    /// <summary>What the back key does while this panel is the topmost one open.</summary>
    public PanelBackKey backKey = PanelBackKey.Close;

    static long _opens;
    long _openedAt;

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

    /// <summary>Counts this panel as the one opened last (what it shows now is on top of its canvas).</summary>
    protected void markOpened() => _openedAt = ++_opens;

    protected virtual void openPopup()
    {
        markOpened();
        if (!isShowed) GameSound.Play(SoundCue.PanelOpen);
        panel.SetActive(true);
        isShowed = true;
        initialize();
    }

    protected virtual void closePopup()
    {
        if (isShowed) GameSound.Play(SoundCue.PanelClose);
        panel.SetActive(false);
        isShowed = false;
    }

    protected override void OnEnable() => TKEventManager.AddListener<TKPanelEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKPanelEvent>(this);

    /// <summary>
    /// The back key's answer while this panel is the topmost one open: true when the key was used
    /// up (the panel closed, or a panel that must stay kept it); false lets it fall through.
    /// </summary>
    public virtual bool onBackKey()
    {
        if (backKey == PanelBackKey.Close) closeButton();
        return backKey != PanelBackKey.Ignore;
    }

    /// <summary>
    /// The open panel the player sees on top: the highest canvas first, then the one opened last.
    /// Cards that are no pop-ups are not counted.
    /// </summary>
    public static TKPanelController? topmostOpen()
    {
        TKPanelController? top = null;
        int topOrder = int.MinValue;
        foreach (var p in FindObjectsOfType<TKPanelController>())
        {
            if (!p.isActiveAndEnabled || !p.openForBackKey || p.backKey == PanelBackKey.Ignore) continue;
            int order = CanvasOrder(p.panel);
            if (top is null || order > topOrder || (order == topOrder && p._openedAt > top._openedAt)) (top, topOrder) = (p, order);
        }
        return top;
    }

    /// <summary>Whether the player sees this panel (or something of its own) open, for the back key.</summary>
    protected virtual bool openForBackKey => isShowed && panel is { activeInHierarchy: true };

    /// <summary>What the back key reaches on this panel, for the log.</summary>
    public virtual string backKeyTarget => PanelName;

    /// <summary>Gives the back key to the topmost open panel; false when none took it.</summary>
    public static bool backKeyToTopmost() => topmostOpen()?.onBackKey() ?? false;

    static int CanvasOrder(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.sortingOrder;
        return 0;
    }

    public void openButton() => TKEventManager.TriggerEvent(new TKPanelEvent(PanelName, TKPanelEvent.PanelEventType.Open));

    public void closeButton() => TKEventManager.TriggerEvent(new TKPanelEvent(PanelName, TKPanelEvent.PanelEventType.Close));
}
