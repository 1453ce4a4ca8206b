using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Where the round's button presses are told, from whichever folder they happen in (the timer, the
/// time-over panel, the board's hints switch); the round's recorder listens while it records.
/// </summary>
public static class RoundMarks
{
    /// <summary>The press and whether it came inside a frame (the widgets had the pointer) or between frames.</summary>
    public static Action<ReplayEventKind, bool>? recorder;

    static RoundMarks() => World.Resetting += () => recorder = null;

    public static void Mark(ReplayEventKind kind) => recorder?.Invoke(kind, World.stepping);
}
