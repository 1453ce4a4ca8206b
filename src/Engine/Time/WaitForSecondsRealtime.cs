namespace Gemfall.Engine;

/// <summary>Waits seconds of unscaled time (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}
