namespace Gemfall.Bench.Server;

/// <summary>Prints a load figure and keeps it in the artifacts folder, since BenchmarkDotNet runs each case in its own process.</summary>
public static class ServerReport
{
    public static void Write(string line)
    {
        Console.WriteLine("// SERVER-LOAD " + line);
        var folder = Environment.GetEnvironmentVariable("GEMFALL_BENCH_REPORT_DIR") ?? Path.Combine(Path.GetTempPath(), "gemfall-bench");
        Directory.CreateDirectory(folder);
        File.AppendAllText(Path.Combine(folder, "server-load.txt"), $"{DateTime.UtcNow:u} {line}{Environment.NewLine}");
    }
}
