namespace com.tovikar;

/// <summary>The round's button presses that a replay carries as such (the pointer that pressed them is not replayed onto widgets).</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The pause button: pause or resume.</summary>
    Pause = 1,
    /// <summary>The time-over offer was taken and granted.</summary>
    ExtraSeconds = 2,
    /// <summary>The round ended and its score was taken.</summary>
    End = 3,
    /// <summary>The hints switch, changed in the options while paused: hints move gems, so the round depends on them.</summary>
    HintsOn = 4,
    HintsOff = 5,
}
