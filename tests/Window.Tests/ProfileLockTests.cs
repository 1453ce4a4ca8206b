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
        25.0 quit
        """;

    [SkippableFact]
    public async Task A_second_start_on_the_profile_is_refused_while_a_second_profile_runs_beside_it()
    {
        Needs.Display();
        using var first = new GameRun();
        var script = first.Write("advert.script", WatchAdvert);
        var firstRun = first.StartAsync("--scene", "Lobby", "--script", script,
            "--set", "AdsLoadDelaySeconds=0.3", "--set", "AdsLengthSeconds=2", "--set", "AdsSkipDelaySeconds=1");
        await Until(() => first.log.Contains("First interactive frame"), firstRun, "the first run never drew a frame");

        using var second = new GameRun(first.dataDir);
        await second.StartAsync("--frames", "30");
        using var other = new GameRun(first.dataDir);
        await other.StartAsync("--frames", "30", "--profile", "second");
        Assert.False(firstRun.IsCompleted, "the first run ended before the others started: the lock was not tested");

        Assert.Equal(AlreadyOpen.ExitCode, second.exitCode);
        Assert.Contains(ProfileLock.AlreadyOpenMessage, second.stderr);
        Assert.Contains("--profile NAME", second.stderr);
        Assert.True(other.exitCode == 0, $"the second profile: exit {other.exitCode}\n{other.stderr}");
        Assert.Contains("Quit after 30 frames", File.ReadAllText(Path.Combine(first.dataDir, "profiles", "second", "log.txt")));

        await firstRun;
        Assert.True(first.exitCode == 0, $"exit {first.exitCode}\n{first.stderr}");
        Assert.Single(first.log.Split('\n'), l => l.Contains("First interactive frame")); // the refused start wrote no log
        Assert.DoesNotContain("could not click", first.log);
        Assert.Equal(5 + HeartShopPanelController.AdvertHearts, HeartsOnDisk(first.dataDir));
    }

    [Fact]
    public void The_lock_is_held_until_released_and_a_held_lock_refuses_without_writing()
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-lock-").FullName;
        try
        {
            using (var held = ProfileLock.TryAcquire(dir))
            {
                Assert.NotNull(held);
                var before = File.GetLastWriteTimeUtc(held.path);
                Assert.Null(ProfileLock.TryAcquire(dir));
                Assert.Equal(before, File.GetLastWriteTimeUtc(held.path));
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
            Application.ResetQuit();
            World.Reset();
        }
    }

    static int HeartsOnDisk(string dataDir)
    {
        try
        {
            Application.Configure(null, dataDir);
            return TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", "/TKData/") is HeartData h ? h.m_iHeartNum : -1;
        }
        finally { Application.Configure(null, null); }
    }

    static async Task Until(Func<bool> condition, Task<GameRun> run, string failure)
    {
        var limit = DateTime.UtcNow + GameRun.Timeout;
        while (!condition())
        {
            Assert.False(run.IsCompleted, failure + " (it exited)");
            Assert.True(DateTime.UtcNow < limit, failure);
            await Task.Delay(50);
        }
    }
}
