using System.Diagnostics;
using System.Globalization;

namespace Gemfall.Window.Tests;

/// <summary>
/// Signals a game is started with. A job of a background shell (`dotnet test &amp;`) inherits SIGINT
/// ignored, and .NET keeps an ignored SIGINT ignored: the game would never see a Ctrl+C.
/// </summary>
public static class SignalDefaults
{
    /// <summary>coreutils' env (8.31 on) puts a signal back to its default before it runs the program.</summary>
    public const string ResetInterrupt = "--default-signal=INT";

    static readonly Lazy<bool> _canReset = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var env = Process.Start(new ProcessStartInfo("env", [ResetInterrupt, "true"]) { RedirectStandardError = true, UseShellExecute = false });
            if (env is null) return false;
            env.WaitForExit();
            return env.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Whether games are started with SIGINT at its default.</summary>
    public static bool CanReset => _canReset.Value;

    /// <summary>Whether this process ignores SIGINT (and a game started plainly would too).</summary>
    public static bool InterruptIgnoredHere
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return false;
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null && (ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (2 - 1))) != 0;
        }
    }

    /// <summary>Why a game here would not see SIGINT, or null when it would.</summary>
    public static string? InterruptUnseenReason =>
        !CanReset && InterruptIgnoredHere ? "SIGINT is ignored here (a background job?) and this system's env cannot reset it for the game" : null;
}
