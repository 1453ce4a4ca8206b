using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;

namespace Gemfall.Bench.Server;

/// <summary>
/// A flood of score writes from a process of its own (so that its CPU is not the server's): many
/// connections, each writing back to back for a while as one of a few accounts, each account from an
/// address of its own. Prints one line of status counts and exits.
/// </summary>
public static class FloodClients
{
    public const string Verb = "flood-clients";
    public const string Reply = "FLOOD ";

    /// <summary>The flood's process, pinned to GEMFALL_FLOOD_CORES (a taskset list) when set; its counts when it ends.</summary>
    public static Task<string> RunAsync(Uri server, TimeSpan duration, int connections, IReadOnlyList<string> tokens, IReadOnlyList<string> bodies)
    {
        var folder = Directory.CreateTempSubdirectory("gemfall-flood").FullName;
        File.WriteAllLines(Path.Combine(folder, "tokens"), tokens);
        File.WriteAllLines(Path.Combine(folder, "bodies"), bodies);
        var cores = Environment.GetEnvironmentVariable("GEMFALL_FLOOD_CORES");
        var psi = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, UseShellExecute = false };
        if (cores is not null) foreach (var a in new[] { "-c", cores, "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { SocketClientProcess.ProgramPath(), Verb, server.ToString(), ((int)duration.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture), connections.ToString(System.Globalization.CultureInfo.InvariantCulture), folder })
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_gcServer"] = "0";
        return Task.Run(() =>
        {
            using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the flood");
            string? counts = null;
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(Reply, StringComparison.Ordinal)) counts = line[Reply.Length..];
            process.WaitForExit();
            Directory.Delete(folder, true);
            return counts ?? throw new InvalidOperationException($"the flood exited ({process.ExitCode}) without its counts");
        });
    }

    /// <summary>The child's side: arguments server, seconds, connections, folder (tokens and bodies, one a line).</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var server = new Uri(args[0]);
        var end = Stopwatch.GetTimestamp() + int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) * Stopwatch.Frequency;
        var connections = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        var tokens = await File.ReadAllLinesAsync(Path.Combine(args[3], "tokens"));
        var bodies = (await File.ReadAllLinesAsync(Path.Combine(args[3], "bodies"))).Select(Encoding.UTF8.GetBytes).ToArray();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = server };
        var codes = new ConcurrentDictionary<int, int>();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(c => Task.Run(async () =>
        {
            var account = c % tokens.Length;
            for (int i = 0; Stopwatch.GetTimestamp() < end; i++)
            {
                int code;
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/leaderboard/lb_weekly") { Content = new ByteArrayContent(bodies[(c + i) % bodies.Length]) };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[account]);
                    request.Headers.Add("X-Forwarded-For", $"10.9.0.{account + 1}");
                    using var response = await http.SendAsync(request);
                    code = (int)response.StatusCode;
                }
                catch (HttpRequestException)
                {
                    code = 0;
                }
                codes.AddOrUpdate(code, 1, (_, n) => n + 1);
            }
        })));
        Console.WriteLine(Reply + string.Join(", ", codes.OrderBy(k => k.Key).Select(k => $"{k.Key}: {k.Value}")));
        return 0;
    }
}
