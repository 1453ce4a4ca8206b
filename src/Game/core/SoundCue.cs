namespace com.tovikar;

/// <summary>Every moment of the game that has a sound of its own.</summary>
public enum SoundCue
{
    Swap,
    SwapRefused,
    LineFire,
    BlastFire,
    RainbowFire,
    SpecialMade,
    CountdownTick,
    Go,
    LastSecondsTick,
    TimeOver,
    LastPang,
    ScoreTally,
    Coin,
    GemGained,
    HeartGained,
    Purchase,
    Button,
    PanelOpen,
    PanelClose,
    GiftSent,
    MailArrived,
    /// <summary>The result screen's "New best this week!".</summary>
    NewBest,
}
