using System.Net.Sockets;

namespace Gemfall.Window.Tests;

/// <summary>Whether a window can be opened here; on Linux that needs an X display that answers.</summary>
public static class XDisplay
{
    static readonly Lazy<string?> _reason = new(FindReason);

    /// <summary>Why the window tests cannot run, or null when they can.</summary>
    public static string? UnavailableReason => _reason.Value;

    static string? FindReason()
    {
        if (!OperatingSystem.IsLinux()) return null; // Windows and macOS always have a desktop for a test run
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no DISPLAY is set: run the window tests under xvfb-run (as .ci/run does)";
        return Answers(display) ? null : $"DISPLAY {display} does not answer";
    }

    /// <summary>Connects to the X server's socket: ":N" is a local socket, "host:N" is TCP port 6000 + N.</summary>
    static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, out var number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                // Xvfb listens on the file socket and on the abstract one of the same name
                return TryUnix(path) || TryUnix("\0" + path);
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
