namespace Gemfall.Engine;

/// <summary>The screen of a run without a window: a 1280 x 720 view on a 1920 x 1080 display.</summary>
public sealed class HeadlessScreen : IScreenBackend
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;
    public bool fullScreen { get; private set; }
    public Resolution display { get; set; } = new(1920, 1080);

    public void SetResolution(int w, int h, bool full)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        fullScreen = full;
    }
}
