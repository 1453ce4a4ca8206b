namespace com.tovikar;

/// <summary>What the board does this frame: take input, resolve matches, or wait.</summary>
public enum GameState
{
    Ready = 0,
    Play = 1,
    Pause = 2,
    TimeOut = 3,
    Finish = 4,
    LastPang = 5,
}
