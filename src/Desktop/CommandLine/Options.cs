namespace Gemfall.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public int? Frames { get; set; }
    public string? ScriptPath { get; set; }
    public List<ScreenshotRequest> Screenshots { get; } = new();
    public long? Seed { get; set; }
    public string? Scene { get; set; }
    public string? Profile { get; set; }
    public string? DataDir { get; set; }
    public List<KeyValuePair<string, string>> Settings { get; } = new();
    public bool Help { get; set; }
    public bool Multisample { get; set; }
    public bool NoEffects { get; set; }
    public bool RaylibShader { get; set; }
    /// <summary>The frame rate held in front instead of 60.</summary>
    public int? FramesPerSecond { get; set; }
    /// <summary>Each round that ends is written here as its replay.</summary>
    public string? SaveReplayPath { get; set; }
    /// <summary>No window: play this replay headless, print what it made, and exit.</summary>
    public string? CheckReplayPath { get; set; }

    /// <summary>Runs driven by flags step a fixed 1/60 s per frame, so that they repeat exactly.</summary>
    public bool Automated => Frames is not null || ScriptPath is not null || Screenshots.Count > 0 || Seed is not null;
}
