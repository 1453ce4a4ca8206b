namespace com.tovikar;

/// <summary>
/// A button press of the round at the frame it happened: inside the frame (the widgets had the
/// pointer) or after it, before the next (a press from outside the frame loop).
/// </summary>
public readonly record struct ReplayEvent(int frame, ReplayEventKind kind, bool inFrame);
