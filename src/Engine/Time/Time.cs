namespace Gemfall.Engine;

/// <summary>Frame time: scaled and unscaled, with a global time scale (0 pauses scaled time).</summary>
public static class Time
{
    /// <summary>Longest step one frame may take, so a stall does not jump the game ahead.</summary>
    public static float maximumDeltaTime = 1f / 3f;

    public static float timeScale { get; set; } = 1f;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static double timeAsDouble { get; private set; }
    public static double unscaledTimeAsDouble { get; private set; }
    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static int frameCount { get; private set; }

    internal static void Advance(float unscaled)
    {
        if (unscaled < 0) unscaled = 0;
        if (unscaled > maximumDeltaTime) unscaled = maximumDeltaTime;
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * timeScale;
        unscaledTimeAsDouble += unscaled;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        deltaTime = unscaledDeltaTime = 0;
        timeAsDouble = unscaledTimeAsDouble = 0;
        frameCount = 0;
    }
}
