using System.Globalization;
using System.Runtime.InteropServices;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Gives each of software GL's drawing threads a processor of its own. Mesa's llvmpipe splits every
/// frame among its threads and waits for the slowest; seen here, the scheduler left two of them taking
/// turns on one processor for 30 ms while the other processor idled, so a frame took twice its time.
/// Only done on Linux, for llvmpipe, and when there are at least as many processors as threads.
/// </summary>
internal static partial class SoftwareGlThreads
{
    const string ThreadPrefix = "llvmpipe-";

    /// <summary>Spreads the threads if the renderer is llvmpipe; returns how many were placed.</summary>
    public static int Spread(string? renderer)
    {
        if (!OperatingSystem.IsLinux() || renderer is null || !renderer.Contains("llvmpipe", StringComparison.Ordinal)) return 0;
        try
        {
            var cpus = AllowedCpus();
            var threads = DrawingThreads();
            if (threads.Count < 2 || cpus.Count < threads.Count) return 0;
            int placed = 0;
            for (int i = 0; i < threads.Count; i++)
                if (Pin(threads[i], cpus[i])) placed++;
            if (placed > 0) Log.Info($"Software GL: {placed} drawing threads, one on each of processors {string.Join(", ", cpus.Take(placed))}");
            return placed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0; // left to the scheduler, as before
        }
    }

    /// <summary>The process's threads named by llvmpipe, in the order of their numbers.</summary>
    static List<int> DrawingThreads()
    {
        var found = new List<(int number, int tid)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string name;
            try { name = File.ReadAllText(Path.Combine(dir, "comm")).Trim(); }
            catch (IOException) { continue; } // the thread has just ended
            if (!name.StartsWith(ThreadPrefix, StringComparison.Ordinal)) continue;
            if (int.TryParse(name.AsSpan(ThreadPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                && int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var tid))
                found.Add((number, tid));
        }
        return found.OrderBy(t => t.number).Select(t => t.tid).ToList();
    }

    const int MaskBytes = 128; // 1,024 processors

    static unsafe List<int> AllowedCpus()
    {
        var mask = stackalloc byte[MaskBytes];
        var cpus = new List<int>();
        if (SchedGetAffinity(0, MaskBytes, mask) != 0) return cpus;
        for (int i = 0; i < MaskBytes * 8; i++)
            if ((mask[i / 8] & (1 << (i % 8))) != 0) cpus.Add(i);
        return cpus;
    }

    static unsafe bool Pin(int tid, int cpu)
    {
        var mask = stackalloc byte[MaskBytes];
        new Span<byte>(mask, MaskBytes).Clear();
        mask[cpu / 8] = (byte)(1 << (cpu % 8));
        return SchedSetAffinity(tid, MaskBytes, mask) == 0;
    }

    [LibraryImport("libc", EntryPoint = "sched_getaffinity")]
    private static unsafe partial int SchedGetAffinity(int pid, nuint size, byte* mask);

    [LibraryImport("libc", EntryPoint = "sched_setaffinity")]
    private static unsafe partial int SchedSetAffinity(int pid, nuint size, byte* mask);
}
