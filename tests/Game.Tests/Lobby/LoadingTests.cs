/*
 * Checks that a scene change passes through the "Loading" scene and that its bar and ring follow
 * the progress. The constructor resets the world and registers a target and an empty start scene
 * beside the game's own. Two managers take part: the persistent singleton that is asked for the
 * next scene, and the one in the loading scene that owns the bar and is destroyed with that scene.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Lobby;

[Collection("World")]
public class LoadingTests
{
    public LoadingTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        GameScenes.RegisterAll();
        World.Scenes.Register("Target", _ => new GameObject("TargetMarker"));
        World.Scenes.Register("Start", _ => { });
        World.Scenes.LoadScene("Start");
        World.Step(1f / 60f);
    }

    [Fact]
    public void The_next_scene_loads_through_Loading_with_its_bar_and_ring_following_the_progress()
    {
        using var log = new LogCapture();
        TKLoadingManager.Instance.setNextScene("Target", true);
        World.Step(1f / 60f);
        Assert.Equal("Loading", World.Scenes.activeScene.name);
        // Found through the scene's root objects, because Instance would give the persistent
        // manager and not the one with the slider.
        var manager = World.Scenes.activeScene.GetRootGameObjects().Select(r => r.GetComponent<TKLoadingManager>()).First(m => m is not null)!;

        var samples = new List<(double at, float bar, float ring)>();
        // The condition doubles as a probe: each time it is asked, it records a sample if the bar
        // has moved, and it ends the run once the scene's manager is destroyed or the limit of 5
        // is reached.
        World.RunUntil(() =>
        {
            if (manager.destroyed) return true;
            if (samples.Count == 0 || samples[^1].bar != manager.slider!.value)
                samples.Add((Time.unscaledTimeAsDouble, manager.slider!.value, manager.processBar!.fillAmount));
            return false;
        }, 5);

        Assert.Equal("Target", World.Scenes.activeScene.name);
        Assert.True(samples.Count >= 4, $"only {samples.Count} progress updates");
        for (int i = 1; i < samples.Count; i++)
        {
            Assert.True(samples[i].bar > samples[i - 1].bar);
            Assert.Equal(samples[i].bar, samples[i].ring);
            // Updates come about a tenth of a second apart; the range leaves room for them falling
            // on whole frames.
            Assert.InRange(samples[i].at - samples[i - 1].at, 0.09, 0.13);
        }
        Assert.Equal("Target", TKLoadingManager.Instance.NextSceneName); // kept: it is never cleared
        // The persistent manager started a load too, in the same frame; the newer one superseded it,
        // and its routine has ended instead of waiting for a load that will never finish.
        Assert.Equal(2, log.Count("Loading Scene : TKLoadingManager(Singleton) (TKLoadingManager)"));
        Assert.False(TKLoadingManager.Instance.isLoading);
    }

    [Fact]
    public void A_loading_scene_with_nothing_pending_falls_back_to_Main()
    {
        // Loaded directly, without setNextScene, so no target name is set. Since that name is
        // never cleared after a load, this depends on the constructor's reset.
        World.Scenes.LoadScene("Loading");
        Assert.True(World.RunUntil(() => World.Scenes.activeScene.name == "Main", 5));
    }
}
