/*
 * Starts a separate program that saves again and again and prints a number for each save, kills it
 * after a chosen number, then loads the file here. Twelve rounds use the same data folder, and
 * each must find one complete record, no older than the last number printed.
 */
using System.Diagnostics;
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>A process killed while it saves over and over leaves a file that holds one whole record.</summary>
[Collection("World")]
public class KilledSaveTests : TempDataFolder
{
    static Process StartChild(string dataDir)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");
        Assert.True(File.Exists(child), "the child program is built beside the tests");
        // Prefers the dotnet host named in the environment and otherwise takes the one on the
        // path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dataDir);
        return Process.Start(start)!;
    }

    [Fact]
    public void Killing_the_saver_at_any_moment_leaves_the_last_record_or_the_one_after_it()
    {
        var random = new Random(4242);
        for (int round = 0; round < 12; round++)
        {
            // The upper bound is exclusive, so the kill comes after save 1 to 59.
            int killAfter = random.Next(1, 60);
            int lastReported = 0;
            using (var child = StartChild(DataPath))
            {
                try
                {
                    while (lastReported < killAfter)
                    {
                        var line = child.StandardOutput.ReadLine();
                        if (line is null) Assert.Fail("the child stopped early: " + child.StandardError.ReadToEnd()); // read only once it has ended
                        lastReported = int.Parse(line);
                    }
                    if (round % 2 == 1) Thread.Sleep(random.Next(0, 3)); // now and then let it get further into the next save
                }
                finally
                {
                    // In a finally block, so a failed round leaves no child running. Waiting for
                    // the exit makes sure nothing writes to the file while it is loaded.
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                }
            }

            // Only lines logged by the load below should count in the last check.
            Log.Clear();
            var loaded = TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", "/TKData/");

            var data = Assert.IsType<GameCoinData>(loaded);
            Assert.Equal(64, data.listGameCoin!.Count);
            int n = data.listGameCoin[0].m_iValue;
            Assert.All(data.listGameCoin, c => Assert.Equal(n, c.m_iValue)); // one save's record, not a mix
            // A higher number is fine, since the child may finish another save before the kill
            // reaches it.
            Assert.True(n >= lastReported, $"round {round}: the file holds save {n}, older than the reported {lastReported}");
            Assert.Empty(Log.StartingWith("[MMSaveLoadManager]"));
        }
    }
}
