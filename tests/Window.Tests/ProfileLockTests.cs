/*
 * Checks the one-process-per-profile rule at two levels. The tests that start real games let a
 * first run draw a frame, which Until waits for, and then start another GameRun on the same data
 * folder to see it refused or let in. The others work inside the test process, calling ProfileLock
 * directly or stepping the refusal scene in World. World and Application are static state, so
 * whatever a test changes there is put back in a finally block.
 */
using com.tovikar;
using Gemfall.Desktop;
using Gemfall.Engine;

namespace Gemfall.Window.Tests;

/// <summary>One process per profile: a second start on a profile in use is refused and changes nothing.</summary>
[Collection("World")]
public sealed class ProfileLockTests
{
    // the heart advert watched to the end (a short advert), then a wait long enough for the other runs
    const string WatchAdvert = """
        1.0 click HeartPlusButton
        1.3 click HeartShopAdvertWatch
        6.0 click AdCloseButton
        20.0 quit
        """;

    [SkippableFact]
    public async Task A_second_start_on_the_profile_is_refused_while_a_second_profile_runs_beside_it()
    {
        Needs.Display();
        // This run has to outlast two others started one after the other, so it gets 10 minutes
        // instead of the default 5.
        using var first = new GameRun { TimeLimit = TimeSpan.FromMinutes(10) };
        var script = first.Write("advert.script", WatchAdvert);
        // With a load delay of 0.3 and a length of 2, the advert asked for at 1.3 is over by about
        // 3.6, well before the script's close click at 6.0.
        var firstRun = first.StartAsync("--scene", "Lobby", "--script", script,
            "--set", "AdsLoadDelaySeconds=0.3", "--set", "AdsLengthSeconds=2", "--set", "AdsSkipDelaySeconds=1");
        await Until(() => first.Log.Contains("First interactive frame"), firstRun, "the first run never drew a frame");

        // Passing the first run's data folder makes both processes compete for one profile; the
        // second still has its own working folder.
        using var second = new GameRun(first.DataDir);
        await second.StartAsync("--frames", "30");
        using var other = new GameRun(first.DataDir);
        await other.StartAsync("--frames", "30", "--profile", "second");
        // This must be checked before firstRun is awaited. Had the script already reached its
        // quit, the second start would have met no living owner of the profile.
        Assert.False(firstRun.IsCompleted, "the first run ended before the others started: the lock was not tested");

        Assert.Equal(AlreadyOpen.ExitCode, second.ExitCode);
        Assert.Contains(ProfileLock.AlreadyOpenMessage, second.Stderr);
        Assert.Contains("--profile NAME", second.Stderr);
        Assert.True(other.ExitCode == 0, $"the second profile: exit {other.ExitCode}\n{other.Stderr}");
        Assert.Contains("Quit after 30 frames", File.ReadAllText(Path.Combine(first.DataDir, "profiles", "second", "log.txt")));

        await firstRun;
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stderr}");
        Assert.Single(first.Log.Split('\n'), l => l.Contains("First interactive frame")); // the refused start wrote no log
        Assert.DoesNotContain("could not click", first.Log);
        // Read only after the first run has exited, so the file is final. The expected count is 5
        // hearts plus the advert's reward.
        Assert.Equal(5 + HeartShopPanelController.AdvertHearts, HeartsOnDisk(first.DataDir));
    }

    [SkippableFact]
    public async Task Without_a_script_the_refusal_is_shown_in_a_window_until_it_is_closed()
    {
        Needs.Display();
        using var first = new GameRun();
        var firstRun = first.StartAsync("--frames", "100000");
        await Until(() => first.Log.Contains("First interactive frame"), firstRun, "the first run never drew a frame");

        using var second = new GameRun(first.DataDir);
        // Launch returns while the process is still running, so the test can look at the window.
        // The picture lands in this run's own folder, not in the shared data folder.
        var shown = second.Launch("--screenshot-at", "0.5=refused.png");
        var shot = Path.Combine(second.Folder, "refused.png");
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        // The picture is written in full (it ends with its closing chunk) before the window is closed.
        while (!PngWritten(shot) && !shown.HasExited && DateTime.UtcNow < limit) await Task.Delay(50);
        Assert.False(shown.HasExited, "the refusal did not stay on screen:\n" + second.Stderr);
        // Process.Kill would send SIGKILL and the game could not choose its exit code. SIGTERM
        // lets it close the window and still return the refusal's code, which Wait then collects.
        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", shown.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
        second.Wait(shown);

        Assert.Equal(AlreadyOpen.ExitCode, second.ExitCode);
        var png = second.Screenshot("refused.png");
        Assert.True(png.DistinctColours() > 20, "the refusal window is nearly blank");
        // CountNotNear counts the pixels unlike the accent, so subtracting from the whole picture
        // leaves those like it. A 220 x 72 button covers 15,840 pixels, so 5000 still passes when
        // its label hides part of it.
        int accent = png.Width * png.Height - png.CountNotNear(0, 0, png.Width, png.Height, Png.Rgb("#FFB938"));
        Assert.True(accent > 5000, $"{accent} pixels in the accent colour: no message and Close button"); // the button alone is 220 x 72
        Assert.Single(first.Log.Split('\n'), l => l.Contains(" Window 1280x720", StringComparison.Ordinal)); // the refused start wrote nothing to the log

        // The first run would go on for 100000 frames, so it is killed. Its exit code is not
        // checked for that reason.
        using (var process = System.Diagnostics.Process.GetProcessById(first.ProcessId)) process.Kill();
        await firstRun;
    }

    [SkippableFact]
    public async Task A_crashed_process_leaves_no_lock_behind()
    {
        Needs.Display();
        using var crashed = new GameRun();
        var crashing = crashed.StartAsync("--frames", "100000");
        await Until(() => crashed.Log.Contains("First interactive frame"), crashing, "the run never drew a frame");
        using (var process = System.Diagnostics.Process.GetProcessById(crashed.ProcessId)) process.Kill(); // SIGKILL: no handler of ours runs
        await crashing;
        // The lock file outlives the killed process, so the next start shows that a leftover file
        // alone does not refuse anyone.
        Assert.True(File.Exists(Path.Combine(crashed.DataDir, ProfileLock.FileName)));

        using var next = new GameRun(crashed.DataDir);
        await next.StartAsync("--frames", "10");
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Stderr}");
    }

    [Fact]
    public void The_lock_is_held_until_released_and_a_held_lock_refuses_without_writing()
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-lock-").FullName;
        try
        {
            // The inner block releases the lock before the second half acquires it again. Inside
            // it, a further TryAcquire gives null even from the same process.
            using (var held = ProfileLock.TryAcquire(dir))
            {
                Assert.NotNull(held);
                var before = File.GetLastWriteTimeUtc(held.Path);
                Assert.Null(ProfileLock.TryAcquire(dir));
                Assert.Equal(before, File.GetLastWriteTimeUtc(held.Path));
                Assert.Equal([ProfileLock.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
            }
            using var again = ProfileLock.TryAcquire(dir);
            Assert.NotNull(again);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_refusal_in_the_window_says_why_and_how_to_play_a_second_profile_and_closes()
    {
        try
        {
            // Starts from an empty world, so FindObjectsOfType sees no texts left by another test.
            World.Reset();
            World.Scenes.Register(AlreadyOpenScene.Definition);
            World.Scenes.LoadScene(AlreadyOpenScene.Name);
            World.Step(1f / 60f);
            var texts = EngineObject.FindObjectsOfType<Text>().Select(t => t.text).ToList();
            Assert.Contains("Gemfall is already open with this profile.", texts);
            Assert.Contains(texts, t => t.Contains("--profile NAME"));
            Assert.True(UiInput.ClickButton("CloseButton"));
            Assert.True(Application.quitRequested);
        }
        finally
        {
            // The button click raised the static quit request; left set, it would be seen by later
            // tests in this process.
            Application.ResetQuit();
            World.Reset();
        }
    }

    /// <summary>
    /// Loads the saved hearts with the game's own loader, pointed at dataDir for the length of the
    /// call. Returns -1 when the loader gives no HeartData, which no expected count can equal.
    /// </summary>
    static int HeartsOnDisk(string dataDir)
    {
        try
        {
            Application.Configure(null, dataDir);
            return TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", "/TKData/") is HeartData h ? h.m_iHeartNum : -1;
        }
        finally { Application.Configure(null, null); }
    }

    /// <summary>
    /// Polls every 50 ms for up to five minutes. The condition is tested first, so a run that met
    /// it and then ended still counts; a run that ends without meeting it fails at once.
    /// </summary>
    static async Task Until(Func<bool> condition, Task<GameRun> run, string failure)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(5);
        while (!condition())
        {
            Assert.False(run.IsCompleted, failure + " (it exited)");
            Assert.True(DateTime.UtcNow < limit, failure);
            await Task.Delay(50);
        }
    }

    static readonly byte[] PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>True once the file holds a whole PNG: its last bytes are the empty IEND chunk every PNG ends with.</summary>
    static bool PngWritten(string path)
    {
        // A missing file and one that ends too early both raise kinds of IOException, so they
        // count as not written yet and the caller polls again.
        try
        {
            // The sharing flags let the game go on writing, or replace the file, while it is open
            // here.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < PngEnd.Length) return false;
            file.Seek(-PngEnd.Length, SeekOrigin.End);
            var end = new byte[PngEnd.Length];
            file.ReadExactly(end);
            return end.AsSpan().SequenceEqual(PngEnd);
        }
        catch (IOException)
        {
            return false; // not there yet
        }
    }
}
