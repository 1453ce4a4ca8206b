/*
 * Finds, minimises and closes windows and takes the focus from them, by two routes: xdotool as a
 * child process, and direct Xlib calls for the close message and the focus-taking window. Of gives
 * the window id that the other calls need, on the same display. RequestClose opens and closes its
 * own connection, while FocusThief holds one until it is disposed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gemfall.Window.Tests;

/// <summary>What a desktop does to a window, on an X display with a window manager: minimise, take the focus away, close.</summary>
public static partial class XWindows
{
    public const string Tool = "/usr/bin/xdotool";

    /// <summary>The window of process <paramref name="pid"/> (its _NET_WM_PID), waiting for it to be mapped.</summary>
    public static ulong Of(int pid, string display) =>
        ulong.Parse(XdoTool(display, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0],
            System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// With --sync the call returns only once the window is minimised; a failure or a wait over 60
    /// seconds surfaces as XdoTool's exception.
    /// </summary>
    public static void Minimise(ulong window, string display) => XdoTool(display, "windowminimize", "--sync", window.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Asks the window manager to close the window, as its close button or a task bar does (_NET_CLOSE_WINDOW).</summary>
    public static void RequestClose(ulong window, string display)
    {
        var d = Open(display);
        try
        {
            // an XClientMessageEvent in the 192 bytes of an XEvent (x86-64 layout)
            var e = new byte[192];
            // The offsets include the padding for 8-byte fields: type at 0, serial at 8,
            // send_event at 16, the display pointer at 24. The timestamp, data[0] at 56, stays 0.
            BitConverter.TryWriteBytes(e.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(e.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(e.AsSpan(32), window);
            BitConverter.TryWriteBytes(e.AsSpan(40), XInternAtom(d, "_NET_CLOSE_WINDOW", 0));
            BitConverter.TryWriteBytes(e.AsSpan(48), 32); // format
            BitConverter.TryWriteBytes(e.AsSpan(64), 2L); // data[1]: from a pager or task bar, the user's own request
            const long SubstructureNotify = 1L << 19, SubstructureRedirect = 1L << 20;
            // The message goes to the root window, not to the target, because the window manager
            // listens there with these masks. A non-zero result means it was sent, not that the
            // window closed.
            if (XSendEvent(d, XDefaultRootWindow(d), 0, SubstructureNotify | SubstructureRedirect, e) == 0) throw new InvalidOperationException("the close request was not sent");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>A plain window that takes the focus while it is open.</summary>
    public sealed class FocusThief : IDisposable
    {
        /// <summary>
        /// The server destroys a client's windows when its connection closes, so this stays open as
        /// long as the window is needed.
        /// </summary>
        readonly IntPtr _display;
        public ulong Window { get; }

        public FocusThief(string display)
        {
            _display = Open(display);
            var root = XDefaultRootWindow(_display);
            Window = XCreateSimpleWindow(_display, root, 100, 100, 400, 300, 0, 0, 0xffffff);
            XMapWindow(_display, Window);
            // xdotool is a separate client: without the flush the requests could still sit in this
            // connection's buffer, and it would find no such window.
            XFlush(_display);
            XdoTool(display, "windowactivate", "--sync", Window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public void Dispose()
        {
            XDestroyWindow(_display, Window);
            XCloseDisplay(_display);
        }
    }

    /// <summary>
    /// The caller owns the connection and must close it with XCloseDisplay; a zero handle never
    /// gets past here.
    /// </summary>
    static IntPtr Open(string display)
    {
        var d = XOpenDisplay(display);
        return d != IntPtr.Zero ? d : throw new InvalidOperationException($"cannot open the X display {display}");
    }

    static string XdoTool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool");
        // Both pipes are drained while the process runs; a full one would block it, and with it
        // the wait below.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // A --sync command may wait for something that does not happen, so it is cut off here; a
        // killed process has a non-zero exit code, which makes the method throw.
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {errors.Result}");
        return output.Result.Trim();
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte[] e);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, ulong window);
}
