namespace com.tovikar;

/// <summary>The round timer's commands to the board.</summary>
public class TKGameEvent : TKEventArgBase
{
    public enum GameType { Ready = 0, Start = 1, TimeOut = 2, Pause = 3, Resume = 4, LastPang = 5 }

    public GameType type;

    public TKGameEvent() { }
}
