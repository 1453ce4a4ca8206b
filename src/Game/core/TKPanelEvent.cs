namespace com.tovikar;

/// <summary>Opens or closes the panel of a name.</summary>
public class TKPanelEvent : TKEventArgBase
{
    public enum PanelEventType { Open = 0, Close = 1 }

    public PanelEventType eventType;
    public string? PanelName;

    public TKPanelEvent() { }

    public TKPanelEvent(string PanelName, PanelEventType eventType)
    {
        this.PanelName = PanelName;
        this.eventType = eventType;
    }
}
