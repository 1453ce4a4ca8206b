namespace Gemfall.Engine.Tests;

public class SceneTests : WorldTest
{
    sealed class Marker : Behaviour
    {
        public static int updates;
        protected override void Update() => updates++;
    }

    public SceneTests()
    {
        Marker.updates = 0;
        World.Scenes.Register("A", _ => new GameObject("a-object").AddComponent<Marker>());
        World.Scenes.Register("B", _ => new GameObject("b-object"), [() => { }, () => { }]);
    }

    static bool Has(string name) => World.Scenes.activeScene.GetRootGameObjects().Any(g => g.name == name);

    [Fact]
    public void Immediate_load_replaces_the_scene_before_the_next_frame_runs()
    {
        World.Scenes.LoadScene("A");
        World.Step(Frame);
        Assert.Equal("A", World.Scenes.activeScene.name);
        Assert.Equal(1, Marker.updates); // the new scene already ran this frame
        World.Scenes.LoadScene("B");
        Assert.True(Has("a-object"));
        World.Step(Frame);
        Assert.False(Has("a-object"));
        Assert.True(Has("b-object"));
    }

    [Fact]
    public void Background_load_reports_rising_progress_then_reaches_one()
    {
        World.Scenes.minimumBackgroundLoadSeconds = 0.5f;
        var op = World.Scenes.LoadSceneAsync("B");
        var seen = new List<float>();
        while (!op.isDone && seen.Count < 200)
        {
            World.Step(Frame);
            seen.Add(op.progress);
            if (!op.isDone) Assert.Equal("Test", World.Scenes.activeScene.name); // the old scene stays until done
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", World.Scenes.activeScene.name);
        Assert.True(seen.Count >= 25, "the load should be spread over frames");
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Contains(seen, p => p is > 0 and < 1);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_others_do_not()
    {
        var kept = new GameObject("kept");
        var child = new GameObject("child");
        child.transform.SetParent(kept.transform);
        EngineObject.DontDestroyOnLoad(child); // keeping a child keeps its whole hierarchy
        var dropped = new GameObject("dropped");
        World.Scenes.LoadScene("A");
        World.Step(Frame);
        Assert.False(kept.destroyed);
        Assert.True(kept.activeInHierarchy);
        Assert.True(dropped.destroyed);
        Assert.NotNull(EngineObject.FindObjectOfType<Marker>());
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_changes_nothing()
    {
        World.Scenes.LoadScene("Nowhere");
        var op = World.Scenes.LoadSceneAsync("Nowhere");
        World.Step(Frame);
        Assert.True(op.isDone);
        Assert.Equal("Test", World.Scenes.activeScene.name);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Nowhere"));
    }
}
