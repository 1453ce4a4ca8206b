using Gemfall.Engine;

namespace com.tovikar;

/// <summary>What a social-network call ended with: cancelled, an error text, the raw reply, and for shares a post id, for pictures the image.</summary>
public sealed class SocialResult
{
    public bool Cancelled { get; init; }
    /// <summary>The error of a login the player cancelled in the game itself (not refused on the network's page).</summary>
    public const string CancelledInGame = "Login cancelled.";
    public string Error { get; init; } = "";
    public string RawResult { get; init; } = "";
    public string PostId { get; init; } = "";
    public Texture2D? Texture { get; init; }

    public static SocialResult Failed(string error) => new() { Error = error };
}
