using System.Runtime.InteropServices;

namespace Gemfall.Desktop;

/// <summary>
/// The Windows release is a windowed program, so it gets no console of its own; started from a
/// console (--help, --check-replay, a refusal), it writes into the one it was started from.
/// Output already sent elsewhere (a pipe, a file) stays where it goes.
/// </summary>
internal static class ParentConsole
{
    const int AttachParentProcess = -1;
    const int StdOutput = -11, StdError = -12;

    public static void AttachOnWindows()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (HasHandle(StdOutput) && HasHandle(StdError)) return; // redirected by whoever started us
        if (!AttachConsole(AttachParentProcess)) return; // started from the desktop: nothing to write to
        // the streams are made on first use, so from here on they reach the parent's console
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    static bool HasHandle(int which) => GetStdHandle(which) is var h && h != IntPtr.Zero && h != new IntPtr(-1);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern IntPtr GetStdHandle(int which);
}
