/*
 * Measures one server start across two processes. The RunAsync that takes a database and a player
 * count is the parent's half: it launches the bench program again with the verb and those values,
 * then picks the prefixed line out of the child's output. The RunAsync that takes args is the
 * child's half, and its phases must keep their order: start the server, sign the players in, call
 * until the ranks are loaded, call again from the index, collect garbage, read the memory, print.
 * The helpers at the end format the timings, read resident memory and send the timed request.
 */
using System.Diagnostics;
using System.Globalization;
using Gemfall.Server;
using Gemfall.Server.Core;
using Gemfall.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gemfall.Bench.Server;

/// <summary>
/// The child's side of <see cref="RankIndexStartBenchmark"/>: starts the server on an existing week, calls around-owner
/// at once and again while the rank index loads, waits for the load, then measures the index and the process.
/// Prints one "RANKSTART " line and exits.
/// </summary>
public static class RankIndexStartProcess
{
    public const string Verb = "rank-index-start";
    private const string Reply = "RANKSTART ";

    /// <summary>
    /// The benchmark's setup signs in under these same names before it writes scores, so the
    /// sessions opened here belong to players who have a record. Player 7 is rank-start-007.
    /// </summary>
    public static string Device(int player) => $"rank-start-{player:D3}";

    /// <summary>Runs the child on <paramref name="database"/> (a SQLite file or a PostgreSQL connection string) with the server's collector.</summary>
    public static Task<string> RunAsync(string database, int players)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so a connection string with spaces needs
        // no quoting.
        foreach (var a in new[] { SocketClientProcess.ProgramPath(), Verb, database, players.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        // As the server's own project is built: server collector, concurrent.
        psi.Environment["DOTNET_gcServer"] = "1";
        return Task.Run(() =>
        {
            using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the server's process");
            string? result = null;
            // Output is read to its end before WaitForExit, because a child blocked on a full pipe
            // would never exit. Lines without the prefix are skipped.
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(Reply, StringComparison.Ordinal)) result = line[Reply.Length..];
            process.WaitForExit();
            return result ?? throw new InvalidOperationException($"the server's process exited ({process.ExitCode}) without its figures");
        });
    }

    public static async Task<int> RunAsync(string[] args)
    {
        var database = args[0];
        var players = int.Parse(args[1], CultureInfo.InvariantCulture);
        // The ending alone decides the backend: whatever does not end in .db is taken as a
        // connection string.
        var sqlite = database.EndsWith(".db", StringComparison.Ordinal);
        var started = Stopwatch.GetTimestamp();
        await using var host = await ServerHost.StartAsync(new ServerOptions
        {
            Port = 0,
            SocialPort = 0,
            DataFolder = sqlite ? Path.GetDirectoryName(database)! : Directory.CreateTempSubdirectory("gemfall-rank-start").FullName,
            DatabaseConnectionString = sqlite ? null : database,
            AuthRatePerSecond = 0,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Error,
            VerifyScores = false,
        });
        var startMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var store = (SqlGameStore)((MeasuredGameStore)host.Services.GetRequiredService<IGameStore>()).Inner;
        // Read once and kept, since the loop below waits for the ranks of exactly this period,
        // which must be the one the records were stored under.
        var period = RecordFixture.CurrentPeriod();
        using var http = new HttpClient { BaseAddress = host.BaseAddress };

        // The first callers, while the index loads: answered from the database.
        var sessions = new List<(string UserId, string Token)>();
        for (var i = 0; i < players; i++) sessions.Add(await BenchServer.AuthenticateAsync(http, Device(i)));
        var whileLoading = new List<double>();
        var calls = 0;
        // The load is polled between calls, so loadedMs includes the rest of the call during which
        // it finished. If the ranks are there at the first check, the list stays empty and is
        // printed as "none".
        while (store.LoadedRanks(LeaderboardCatalog.Weekly, period) is null)
        {
            var t0 = Stopwatch.GetTimestamp();
            await AroundAsync(http, sessions[calls++ % players]);
            whileLoading.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var index = store.LoadedRanks(LeaderboardCatalog.Weekly, period)!;
        var loadedMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        var indexed = new List<double>();
        // One call at a time, taking the players in turn: with 64 players, 400 calls make six
        // rounds and 16 more.
        for (var i = 0; i < 400; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            await AroundAsync(http, sessions[i % players]);
            indexed.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // Garbage left by the calls is collected before either memory figure is read. The host is
        // disposed only when the method returns, so its live data is still counted.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var rss = ResidentBytes();
        Console.WriteLine(Reply + string.Create(CultureInfo.InvariantCulture,
            $"server listening after {startMs:F0} ms; rank index loaded {loadedMs:F0} ms after the start began ({index.Count:N0} records, " +
            $"{index.Bytes / (double)index.Count:F1} B a record in its arrays); {whileLoading.Count} around-owner calls answered meanwhile " +
            $"(first {First(whileLoading)}, median {Median(whileLoading)}); from the index median {Median(indexed)}; " +
            $"managed heap {heap / 1048576.0:F1} MB, resident {rss / 1048576.0:F1} MB"));
        return 0;
    }

    private static string First(List<double> ms) => ms.Count == 0 ? "none" : $"{ms[0]:F1} ms";

    /// <summary>
    /// Takes the upper middle for an even count: of four values, the third smallest.
    /// </summary>
    private static string Median(List<double> ms) => ms.Count == 0 ? "none" : $"{ms.Order().ElementAt(ms.Count / 2):F1} ms";

    /// <summary>VmRSS of this process, from /proc.</summary>
    private static long ResidentBytes()
    {
        // The figure is in kB after padding, so "VmRSS:  2048 kB" gives 2048 * 1024 = 2,097,152
        // bytes.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return Environment.WorkingSet;
    }

    private static Task<int> AroundAsync(HttpClient http, (string UserId, string Token) player) =>
        BenchServer.CallAsync(http, HttpMethod.Get, $"/v2/leaderboard/lb_weekly/owner/{player.UserId}?limit=10", null, player.Token);
}
