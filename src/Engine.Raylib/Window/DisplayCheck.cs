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

    /// <summary>Why no window can be opened here ("DISPLAY is not set", say), or null when one can.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (the window needs X11; on Wayland that is XWayland)";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero); // opens DISPLAY, as the window library will
            if (handle == IntPtr.Zero) return $"the X display \"{display}\" cannot be opened";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libX11 is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
