namespace com.tovikar;

/// <summary>
/// The most unpaused game time a round's rules let it last: the ready countdown, the minute, the
/// time over and its last pang, the time-over panel's ring, the one extra ten seconds with their own
/// time over and last pang, and a margin for what stops the round clock (reshuffles) and for the
/// frames between one phase and the next. A replay that plays longer is refused.
/// </summary>
public static class RoundTimeBound
{
    /// <summary>From 3 down to "GO!" and past it, to -1.</summary>
    const double Countdown = 4;
    const double Minute = 60;
    /// <summary>A firing of the last pang clears, drops and settles in about 0.42 s: twenty seconds fire a 7 × 7 board of special gems.</summary>
    const double LastPang = 20;
    const double Decision = 10;
    const double Margin = 30;

    public const double Seconds =
        Countdown + Minute + TimeManager.TimeOverSeconds + LastPang + Decision
        + TimeOverPanelController.ExtraSeconds + TimeManager.TimeOverSeconds + LastPang + Margin;
}
