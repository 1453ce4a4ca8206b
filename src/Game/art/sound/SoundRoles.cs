namespace com.tovikar;

/// <summary>
/// The role of each cue and how loud the sounds of a role are made, in LUFS of their loudest 400 ms
/// (<see cref="Gemfall.Engine.Loudness"/>): the round's calls loudest, the board's moves and the
/// rewards a little under them, the interface under those, and the ticks, which come in runs, softest.
/// </summary>
internal static class SoundRoles
{
    public static SoundRole Of(SoundCue cue) => cue switch
    {
        SoundCue.Swap or SoundCue.SwapRefused or SoundCue.LineFire or SoundCue.BlastFire or SoundCue.RainbowFire or SoundCue.SpecialMade => SoundRole.Board,
        SoundCue.Go or SoundCue.TimeOver or SoundCue.LastPang => SoundRole.Call,
        SoundCue.CountdownTick or SoundCue.LastSecondsTick or SoundCue.ScoreTally => SoundRole.Tick,
        SoundCue.Button or SoundCue.PanelOpen or SoundCue.PanelClose => SoundRole.Interface,
        // coins, gems, hearts, purchases, gifts, mail, and any new good news
        _ => SoundRole.Reward,
    };

    public static double Loudness(SoundRole role) => role switch
    {
        SoundRole.Call => -15,
        SoundRole.Board => -17,
        SoundRole.Reward => -16,
        SoundRole.Interface => -21,
        _ => -24,
    };
}
