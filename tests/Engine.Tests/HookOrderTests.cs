/*
 * Pins down when the engine calls a component's hooks, by comparing the exact order of entries
 * that HookRecorder components write to one static journal. Tests build objects, move time on with
 * World.Step or RunFrames, then read the journal. Because the journal outlives a test, the
 * constructor empties it before each one, and exact comparisons depend on that.
 */
namespace Gemfall.Engine.Tests;

public class HookOrderTests : WorldTest
{
    public HookOrderTests() => HookRecorder.Journal.Clear();

    [Fact]
    public void Hooks_run_created_enabled_started_then_every_frame()
    {
        var r = new GameObject("a").AddComponent<HookRecorder>();
        Assert.Equal(["R.Awake", "R.OnEnable"], HookRecorder.Journal);
        World.Step(Frame);
        World.Step(Frame);
        Assert.Equal(["R.Awake", "R.OnEnable", "R.Start", "R.Update", "R.Update"], HookRecorder.Journal);

        r.gameObject.SetActive(false);
        // A step with the object inactive: had Update still run, its entry would follow
        // R.OnDisable and the check on the last entry would fail.
        World.Step(Frame);
        Assert.Equal("R.OnDisable", HookRecorder.Journal[^1]);

        r.gameObject.SetActive(true);
        Assert.Equal("R.OnEnable", HookRecorder.Journal[^1]);
        HookRecorder.Journal.Clear();
        EngineObject.DestroyImmediate(r.gameObject);
        Assert.Equal(["R.OnDisable", "R.OnDestroy"], HookRecorder.Journal);
        Assert.True(r.destroyed);
    }

    [Fact]
    public void Scene_objects_get_their_fields_before_their_hooks_and_start_before_the_first_frame()
    {
        World.Scenes.Register("Built", _ =>
        {
            // Label is set only after AddComponent returns, yet the journal must read A.Awake, so
            // hooks have to wait until the scene's builder has finished. Outside a load, Awake
            // runs inside AddComponent.
            new GameObject("first").AddComponent<HookRecorder>().Label = "A";
            new GameObject("second").AddComponent<HookRecorder>().Label = "B";
        });
        World.Scenes.LoadScene("Built");
        Assert.Empty(HookRecorder.Journal); // a requested load waits for the next frame
        World.Step(Frame);
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update"], HookRecorder.Journal);
    }

    [Fact]
    public void Deactivating_the_parent_disables_children_and_stops_their_routines()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<HookRecorder>();
        World.Step(Frame);
        r.StartCoroutine(r.Ticker());
        World.Step(Frame);
        int ticks = HookRecorder.Journal.Count(j => j == "R.tick");
        Assert.Equal(2, ticks);

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.Equal("R.OnDisable", HookRecorder.Journal[^1]);
        parent.SetActive(true);
        // Three frames give a surviving routine time to tick, which would push the count past 2.
        World.RunFrames(3);
        Assert.Equal(2, HookRecorder.Journal.Count(j => j == "R.tick")); // the routine did not come back
    }

    [Fact]
    public void A_disabled_component_starts_when_it_is_first_enabled()
    {
        var go = new GameObject("x");
        // Adding the component to an inactive object holds back its hooks, so enabled is already
        // false when Awake runs; on an active object OnEnable would be journaled at once.
        go.SetActive(false);
        var r = go.AddComponent<HookRecorder>();
        r.enabled = false;
        go.SetActive(true);
        World.Step(Frame);
        Assert.Equal(["R.Awake"], HookRecorder.Journal);
        r.enabled = true;
        World.Step(Frame);
        Assert.Equal(["R.Awake", "R.OnEnable", "R.Start", "R.Update"], HookRecorder.Journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroys_children_too()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<HookRecorder>();
        World.Step(Frame);
        EngineObject.Destroy(parent);
        Assert.False(parent.destroyed);
        World.Step(Frame);
        Assert.True(parent.destroyed);
        Assert.True(r.destroyed);
        // Only the last two entries are compared, as the journal still holds those of the earlier
        // frames.
        Assert.Equal(["R.OnDisable", "R.OnDestroy"], HookRecorder.Journal.TakeLast(2));
        Assert.DoesNotContain(parent, World.Scenes.activeScene.GetRootGameObjects());
    }
}
