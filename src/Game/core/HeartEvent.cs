namespace com.tovikar;

/// <summary>A change of the heart count by or to a value; a value record, copied for each listener.</summary>
public struct HeartEvent : TKEventArgBase
{
    public HeartEventType heartEventType;
    public int Value;

    public HeartEvent(HeartEventType eventType = HeartEventType.Refresh, int value = 0)
    {
        heartEventType = eventType;
        Value = value;
    }
}
