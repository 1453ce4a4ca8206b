using Gemfall.Engine;

namespace com.tovikar;

/// <summary>What an image download ended with: a texture and its size in bytes, or an error text.</summary>
public sealed class WebImageResult
{
    public Texture2D? texture { get; init; }
    public int bytes { get; init; }
    public string? error { get; init; }

    public bool ok => texture is not null;

    public static WebImageResult Failed(string error) => new() { error = error };
}
