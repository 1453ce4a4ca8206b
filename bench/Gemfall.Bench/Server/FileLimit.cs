using System.Runtime.InteropServices;

namespace Gemfall.Bench.Server;

/// <summary>
/// The process's limit of open files, raised as far as it may go. Every socket costs one on each side,
/// and the usual 1,024 (or the machine's hard limit) is well under what a socket benchmark opens.
/// Child processes inherit it.
/// </summary>
public static class FileLimit
{
    const int RlimitNofile = 7;

    [StructLayout(LayoutKind.Sequential)]
    struct Rlimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrlimit(int resource, out Rlimit limit);

    [DllImport("libc", SetLastError = true)]
    static extern int setrlimit(int resource, ref Rlimit limit);

    /// <summary>Raises the soft limit to <paramref name="wanted"/> (past the hard one only where the user may); returns the limit now in force.</summary>
    public static long Raise(long wanted)
    {
        if (!OperatingSystem.IsLinux()) return long.MaxValue;
        if (getrlimit(RlimitNofile, out var limit) != 0) return 1024;
        if ((long)limit.Current >= wanted) return (long)limit.Current;
        // Only a privileged user may lift the hard limit; the kernel caps both at fs.nr_open.
        var ceiling = Math.Min(wanted, KernelCeiling());
        var raised = new Rlimit { Current = (ulong)ceiling, Maximum = (ulong)ceiling };
        if ((long)limit.Maximum < ceiling && setrlimit(RlimitNofile, ref raised) == 0) return ceiling;
        var soft = new Rlimit { Current = (ulong)Math.Min(ceiling, (long)limit.Maximum), Maximum = limit.Maximum };
        if (soft.Current > limit.Current && setrlimit(RlimitNofile, ref soft) == 0) return (long)soft.Current;
        return (long)limit.Current;
    }

    static long KernelCeiling()
    {
        try { return long.Parse(File.ReadAllText("/proc/sys/fs/nr_open").Trim(), System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception error) when (error is IOException or FormatException or UnauthorizedAccessException) { return 1_048_576; }
    }
}
