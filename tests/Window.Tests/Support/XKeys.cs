using System.Runtime.InteropServices;

namespace Gemfall.Window.Tests;

/// <summary>
/// Real key events on the test's X display through the XTest extension, as a keyboard makes them:
/// a tap sends the press and the release together, so both land between two frames of the game.
/// </summary>
public static partial class XKeys
{
    public const ulong Escape = 0xff1b, F11 = 0xffc8;

    /// <summary>Why keys cannot be sent here, or null.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "keys are sent through X's XTest, on Linux only";
            if (PrivateXDisplay.UnavailableReason is { } r) return r;
            return NativeLibrary.TryLoad("libXtst.so.6", out var h) ? Free(h) : "libXtst.so.6 is missing (Debian's libxtst6)";
        }
    }

    static string? Free(IntPtr handle)
    {
        NativeLibrary.Free(handle);
        return null;
    }

    /// <summary>
    /// Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) so the window under it has the keyboard,
    /// then taps <paramref name="keysym"/> on <paramref name="displayName"/> (":N"; null for DISPLAY's).
    /// </summary>
    public static void Tap(ulong keysym, string? displayName = null, int x = 640, int y = 360)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {displayName}");
        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            uint code = XKeysymToKeycode(display, (nuint)keysym);
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) and clicks the left button there, as a mouse does.</summary>
    public static void Click(int x, int y, string? displayName = null)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {displayName}");
        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
            // apart from the move, so that the press lands in a frame after the pointer got there
            XTestFakeButtonEvent(display, 1, 1, 60);
            XTestFakeButtonEvent(display, 1, 0, 90);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Turns the wheel at (<paramref name="x"/>, <paramref name="y"/>): positive clicks scroll down (X button 5), negative up (4).</summary>
    public static void Wheel(int x, int y, int clicks, string? displayName = null)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {displayName}");
        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
            uint button = clicks > 0 ? 5u : 4u;
            for (int i = 0; i < Math.Abs(clicks); i++)
            {
                XTestFakeButtonEvent(display, button, 1, 40);
                XTestFakeButtonEvent(display, button, 0, 10);
            }
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
