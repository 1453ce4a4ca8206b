using System.Diagnostics;

namespace Gemfall.Window.Tests;

/// <summary>
/// An X server of one test's own. The keyboard goes to whichever window has the focus, and every
/// window the other tests open takes it, so real keys sent on the shared display can land elsewhere.
/// </summary>
public sealed class PrivateXDisplay : IDisposable
{
    const string Server = "/usr/bin/Xvfb";
    readonly Process _server;

    /// <summary>The display's name, for DISPLAY and XOpenDisplay (":N").</summary>
    public string Name { get; }

    /// <summary>Why no private display can be started here, or null.</summary>
    public static string? UnavailableReason =>
        !OperatingSystem.IsLinux() ? "a private display is an Xvfb, on Linux only"
        : !File.Exists(Server) ? $"{Server} is missing (Debian's xvfb)"
        : null;

    public PrivateXDisplay()
    {
        // -displayfd 1: the server takes a free number itself and writes it to standard output once it listens
        var psi = new ProcessStartInfo(Server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        var errors = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out var number))
        {
            Stop();
            throw new InvalidOperationException("Xvfb did not say its display number; it wrote:\n" + (errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : ""));
        }
        Name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void Stop()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        _server.Dispose();
    }
}
