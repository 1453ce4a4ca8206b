namespace com.tovikar;

/// <summary>What the back key does to a panel when it is the topmost one open.</summary>
public enum PanelBackKey
{
    /// <summary>Closes it, as its close button would.</summary>
    Close,
    /// <summary>Leaves it open and does nothing else (a wait the player cannot cut short).</summary>
    Keep,
    /// <summary>Not a pop-up at all (a card that is always shown): the back key looks past it.</summary>
    Ignore,
}
