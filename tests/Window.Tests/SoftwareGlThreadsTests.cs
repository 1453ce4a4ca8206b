/*
 * Starts a game, waits for its first frame so that the drawing threads exist, and reads from /proc
 * which processors each may use. The game is then killed, and the collected list is compared with
 * its log and checked for threads that share a processor. Without at least two llvmpipe threads
 * the test is skipped.
 */
using System.Globalization;

namespace Gemfall.Window.Tests;

/// <summary>Under Mesa's software GL each rasteriser thread of the game keeps to a processor of its own.</summary>
public sealed class SoftwareGlThreadsTests
{
    [SkippableFact]
    public void Each_software_GL_drawing_thread_has_a_processor_of_its_own()
    {
        Needs.Display();
        Skip.IfNot(OperatingSystem.IsLinux(), "threads are placed on Linux only");
        using var run = new GameRun();
        using var game = run.Launch("--set", "EmbeddedServer=false", "--frames", "900");
        Assert.True(run.LogShows(game, "First interactive frame"), "the game did not start; log:\n" + run.Log);

        var placed = new List<(string name, string cpus)>();
        // Linux keeps one folder here per thread: comm holds its name and status its allowed
        // processors.
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{game.Id.ToString(CultureInfo.InvariantCulture)}/task"))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                if (!name.StartsWith("llvmpipe-", StringComparison.Ordinal)) continue;
                // A line such as "Cpus_allowed_list: 3" is cut at the colon and trimmed to "3".
                var allowed = File.ReadAllLines(Path.Combine(dir, "status")).Single(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
                placed.Add((name, allowed.Split(':')[1].Trim()));
            }
            catch (IOException) { } // a thread that has just ended
        }
        // Killed before the skip and the checks, so neither leaves a game running. Wait then
        // collects it, and the exit code is ignored.
        game.Kill(entireProcessTree: true);
        run.Wait(game);

        Skip.If(placed.Count < 2, "the GL here is not llvmpipe with threads to place");
        Assert.Contains($"Software GL: {placed.Count} drawing threads", run.Log);
        // one processor each ("3", not "0-14"), and no two on the same one
        Assert.All(placed, p => Assert.True(int.TryParse(p.cpus, out _), $"{p.name} may run on {p.cpus}"));
        Assert.Equal(placed.Count, placed.Select(p => p.cpus).Distinct().Count());
    }
}
