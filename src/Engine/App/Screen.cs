namespace Gemfall.Engine;

/// <summary>The window's size and full-screen flag, and the view rectangle that keeps the 16:9 layout.</summary>
public static class Screen
{
    public static IScreenBackend backend = new HeadlessScreen();

    public static int width => backend.width;
    public static int height => backend.height;
    public static bool fullScreen
    {
        get => backend.fullScreen;
        set => backend.SetResolution(backend.width, backend.height, value);
    }

    /// <summary>The display's own resolution.</summary>
    public static Resolution currentResolution => backend.display;

    public static void SetResolution(int w, int h, bool full) => backend.SetResolution(w, h, full);

    /// <summary>The largest 16:9 rectangle centred in the window, in pixels (origin bottom-left).</summary>
    public static Rect viewport
    {
        get
        {
            float w = width, h = height;
            float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
            float vw = Canvas.ReferenceWidth * scale, vh = Canvas.ReferenceHeight * scale;
            return new Rect((w - vw) / 2, (h - vh) / 2, vw, vh);
        }
    }
}
