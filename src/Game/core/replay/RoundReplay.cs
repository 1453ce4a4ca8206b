using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// One recorded round, decoded: the seed, the screen the pointer was measured on, and per frame the
/// time step and the input the game read, with the round's button presses between them. A record,
/// so that a changed copy is <c>replay with { steps = ... }</c>.
/// </summary>
public sealed record RoundReplay
{
    public required int rulesVersion { get; init; }
    public required long seed { get; init; }
    /// <summary>The round the server issued for it; null for a round played offline.</summary>
    public string? roundId { get; init; }
    public required int screenWidth { get; init; }
    public required int screenHeight { get; init; }
    /// <summary>The board's hints at the start (a shown hint swells its gems, and with them what a press picks) and their delay.</summary>
    public bool hints { get; init; } = true;
    public float hintDelay { get; init; } = 5f;
    public required float[] steps { get; init; }
    public required InputFrame[] inputs { get; init; }
    public required ReplayEvent[] events { get; init; }
    /// <summary>Window sizes taken on from a frame on (a resize during the round).</summary>
    public required ReplayScreen[] screens { get; init; }

    // Set only by a decode into reused buffers (ReplayBuffers), whose arrays may be longer.
    readonly int? _frameCount;

    public int frameCount { get => _frameCount ?? steps.Length; init => _frameCount = value; }

    /// <summary>The recorded game time: the sum of the frames' steps, pauses included.</summary>
    public double gameSeconds
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < frameCount; i++) sum += steps[i];
            return sum;
        }
    }

    /// <summary>The compact form, as sent to the server.</summary>
    public byte[] ToBytes() => ReplayCodec.Encode(this);

    public static RoundReplay FromBytes(ReadOnlySpan<byte> data) => ReplayCodec.Decode(data);
}
