using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>The window as the engine's screen: its size, full screen, and the monitor's resolution.</summary>
public sealed class RaylibScreen : IScreenBackend
{
    public int width => GetScreenWidth();
    public int height => GetScreenHeight();
    public bool fullScreen => IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    public Resolution display
    {
        get
        {
            int m = GetCurrentMonitor();
            int w = GetMonitorWidth(m), h = GetMonitorHeight(m);
            // Some systems report no monitor (0 x 0); the window itself is then the best answer.
            return w > 0 && h > 0 ? new Resolution(w, h) : new Resolution(width, height);
        }
    }

    public void SetResolution(int w, int h, bool full)
    {
        if (full != fullScreen) ToggleFullScreen();
        if (full) return;
        var d = display;
        int nw = Math.Clamp(w, GameWindow.MinWidth, Math.Max(GameWindow.MinWidth, d.width));
        int nh = Math.Clamp(h, GameWindow.MinHeight, Math.Max(GameWindow.MinHeight, d.height));
        if (nw != width || nh != height)
        {
            SetWindowSize(nw, nh);
            Log.Info($"Window resized to {nw}x{nh}");
        }
    }

    /// <summary>Borderless full screen: no video mode change, so switching is quick and the desktop stays as it was.</summary>
    public void ToggleFullScreen()
    {
        ToggleBorderlessWindowed();
        Log.Info(fullScreen ? "Full screen" : $"Windowed {width}x{height}");
    }
}
