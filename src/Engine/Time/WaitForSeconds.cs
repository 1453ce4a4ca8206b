namespace Gemfall.Engine;

/// <summary>Waits seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}
