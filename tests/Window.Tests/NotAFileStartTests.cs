/*
 * Plants something that is no readable save at the path of heart.dat, runs the lobby for 30 frames
 * and checks that the game copes. The planting comes before the start, since the game has to meet
 * it while loading. Afterwards the log, the single set-aside entry and the new heart.dat are
 * checked.
 */
using System.Diagnostics;

namespace Gemfall.Window.Tests;

/// <summary>The real program started with something other than a record file in place of heart.dat.</summary>
public sealed class NotAFileStartTests
{
    [SkippableTheory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a 2.5 GB file")]
    public void The_lobby_starts_with_fresh_hearts_and_the_thing_is_kept_aside(string kind)
    {
        Needs.Display();
        using var run = new GameRun();
        var records = Path.Combine(run.DataDir, "TKData", "TKData");
        Directory.CreateDirectory(records);
        var heart = Path.Combine(records, "heart.dat");
        switch (kind)
        {
            case "a named pipe": using (var p = Process.Start("mkfifo", [heart])) p.WaitForExit(); break;
            case "a folder": Directory.CreateDirectory(heart); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(heart, "/dev/zero"); break;
            // SetLength gives the size without writing data. 2,500,000,000 is above int.MaxValue
            // (2,147,483,647), so the content cannot fit in one byte array.
            case "a 2.5 GB file": using (var f = File.Create(heart)) f.SetLength(2_500_000_000); break;
        }

        run.Start("--scene", "Lobby", "--frames", "30", "--set", "EmbeddedServer=false");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.Log}");
        Assert.Contains("The unreadable heart.dat is kept as heart.dat.damaged-", run.Log);
        Assert.Contains("Quit after 30 frames", run.Log);
        Assert.Single(Directory.GetFileSystemEntries(records, "heart.dat.damaged-*"));
        // A folder left in place fails File.Exists, an empty file fails the lower bound and the
        // 2.5 GB file the upper one.
        Assert.True(File.Exists(heart) && new FileInfo(heart).Length is > 0 and < 1024, "no fresh heart.dat was written");
    }
}
