namespace Gemfall.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public int? frames { get; set; }
    public string? scriptPath { get; set; }
    public List<ScreenshotRequest> screenshots { get; } = new();
    public long? seed { get; set; }
    public string? scene { get; set; }
    public string? profile { get; set; }
    public string? dataDir { get; set; }
    public List<KeyValuePair<string, string>> settings { get; } = new();
    public bool help { get; set; }
    public bool multisample { get; set; }
    public bool noEffects { get; set; }
    /// <summary>Each round that ends is written here as its replay.</summary>
    public string? saveReplayPath { get; set; }
    /// <summary>No window: play this replay headless, print what it made, and exit.</summary>
    public string? checkReplayPath { get; set; }

    /// <summary>Runs driven by flags step a fixed 1/60 s per frame, so that they repeat exactly.</summary>
    public bool automated => frames is not null || scriptPath is not null || screenshots.Count > 0 || seed is not null;
}
