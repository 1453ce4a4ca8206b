namespace com.tovikar;

/// <summary>One resolution step of the board: how many gems it cleared.</summary>
public class TKScoreComboEvent : TKEventArgBase
{
    public int NumMatch;

    public TKScoreComboEvent() { }
}
