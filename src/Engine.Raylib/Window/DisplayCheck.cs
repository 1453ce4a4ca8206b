using System.Runtime.InteropServices;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Whether a window can be opened, asked before Raylib is: on Linux Raylib's window library speaks X11
/// only (a Wayland desktop gives it XWayland's DISPLAY), and without a display that opens it crashes
/// inside its own start-up instead of reporting it. Elsewhere there is always a desktop to ask.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What a player is told when there is no display.</summary>
    public const string Message = "Gemfall needs a display to open its window.";

    // The connection that answered is kept until the window has its own: an X server with no client
    // left resets itself, and a connection made during the reset (the window's, just after) fails.
    static IntPtr _held;

    /// <summary>Why no window can be opened here ("DISPLAY is not set", say), or null when one can.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux() || _held != IntPtr.Zero) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (the window needs X11; on Wayland that is XWayland)";
        try
        {
            // opens DISPLAY, as the window library will; tried again briefly, in case the server was resetting
            for (int attempt = 0; attempt < 3 && _held == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                _held = XOpenDisplay(IntPtr.Zero);
            }
            return _held == IntPtr.Zero ? $"the X display \"{display}\" cannot be opened" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libX11 is not installed";
        }
    }

    /// <summary>Lets the kept connection go, once the window has closed.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
