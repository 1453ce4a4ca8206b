using System.Diagnostics;

namespace Gemfall.Window.Tests;

/// <summary>
/// Openbox on a test's own display, so that windows can be minimised, lose the focus and be closed as a
/// desktop does it (the close button sends the window the close request; nothing is killed).
/// </summary>
public sealed class WindowManager : IDisposable
{
    const string Program = "/usr/bin/openbox";
    readonly Process _wm;
    readonly string _ready = Path.Combine(Path.GetTempPath(), $"gemfall-wm-{Guid.NewGuid():N}");

    /// <summary>Why no window manager can be run here, or null.</summary>
    public static string? UnavailableReason =>
        PrivateXDisplay.UnavailableReason
        ?? (!File.Exists(Program) ? $"{Program} is missing (Debian's openbox)" : null)
        ?? (!File.Exists(XWindows.Tool) ? $"{XWindows.Tool} is missing (Debian's xdotool)" : null);

    public WindowManager(string display)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        // its start-up command runs once it manages the screen
        foreach (var a in new[] { "--startup", $"touch {_ready}" }) psi.ArgumentList.Add(a);
        _wm = Process.Start(psi) ?? throw new InvalidOperationException("could not start openbox");
        _ = _wm.StandardOutput.ReadToEndAsync();
        _ = _wm.StandardError.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(_ready) && !_wm.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        if (!File.Exists(_ready)) throw new InvalidOperationException("openbox did not start");
    }

    public void Dispose()
    {
        if (!_wm.HasExited) _wm.Kill();
        _wm.WaitForExit();
        _wm.Dispose();
        File.Delete(_ready);
    }
}
