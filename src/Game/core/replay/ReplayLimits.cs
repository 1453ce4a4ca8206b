namespace com.tovikar;

/// <summary>Bounds on what a replay may hold, so that a hostile one costs a known, small amount to read and play.</summary>
public static class ReplayLimits
{
    /// <summary>Compressed bytes; a 60-second round takes a few kilobytes.</summary>
    public const int MaxBytes = 48 * 1024;
    /// <summary>Bytes of the token stream once inflated.</summary>
    public const int MaxStreamBytes = 1024 * 1024;
    /// <summary>Ten minutes at 100 frames a second: a long pause included.</summary>
    public const int MaxFrames = 60_000;
    /// <summary>Seconds of unscaled time the frames may add up to.</summary>
    public const double MaxSeconds = 600;
    /// <summary>The longest step a frame takes: the engine's own cap (<c>Time.maximumDeltaTime</c>), so a window stall records no more.</summary>
    public const float MaxStep = 1f / 3f;
    /// <summary>Characters of the round id the server issued (printable ASCII).</summary>
    public const int MaxRoundIdBytes = 128;
    /// <summary>Frames on which the pointer or a key changed.</summary>
    public const int MaxInputs = 20_000;
    public const int MaxEvents = 256;
    public const int MaxScreenSide = 16_384;
}
