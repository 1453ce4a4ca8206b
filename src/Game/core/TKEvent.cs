namespace com.tovikar;

/// <summary>A named announcement: "GameCoin" (a currency changed) or "Heart" (hearts or their timer changed).</summary>
public class TKEvent : TKEventArgBase
{
    public string? Name { get; set; }

    public TKEvent() { }
    public TKEvent(string name) { Name = name; }
}
