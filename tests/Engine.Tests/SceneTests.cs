/*
 * Checks how scenes are loaded, what survives a load and when a load is refused. LoadScene only
 * asks for the change, and a later World.Step carries it out; LoadSceneAsync spreads it over
 * several steps and reports through the operation it returns. The constructor registers the small
 * scenes A and B on top of the active scene Test. The last test registers a scene of its own and
 * spoils its required references while it is being built.
 */
namespace Gemfall.Engine.Tests;

public class SceneTests : WorldTest
{
    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static because the marker is created inside the scene's builder, where a test has no
        /// reference to it; the constructor sets it back to 0 for each test.
        /// </summary>
        public static int Updates;
        protected override void Update() => Updates++;
    }

    public SceneTests()
    {
        Marker.Updates = 0;
        World.Scenes.Register("A", _ => new GameObject("a-object").AddComponent<Marker>());
        // B also gets two further actions that do nothing, so its load has more than one piece of
        // work.
        World.Scenes.Register("B", _ => new GameObject("b-object"), [() => { }, () => { }]);
    }

    static bool Has(string name) => World.Scenes.activeScene.GetRootGameObjects().Any(g => g.name == name);

    [Fact]
    public void Roots_keep_the_order_they_came_in_while_many_come_and_go()
    {
        var made = Enumerable.Range(0, 80).Select(i => new GameObject("r" + i)).ToList();
        // r2 has an even number, so it and its parent r0 both survive the removal of the odd ones.
        var child = made[2];
        child.transform.SetParent(made[0].transform); // no longer a root
        for (int i = 1; i < 80; i += 2) EngineObject.DestroyImmediate(made[i]); // enough to close the list up
        child.transform.SetParent(null); // a root again: the newest
        var last = new GameObject("last");

        // The expected order is r0, r4, r6 and so on to r78, then r2, then last: coming back as a
        // root puts an object at the end, not at its old place.
        var expected = made.Where((_, i) => i % 2 == 0 && i != 2).Append(child).Append(last).Select(g => g.name);
        Assert.Equal(expected, World.Scenes.activeScene.GetRootGameObjects().Select(g => g.name));
    }

    [Fact]
    public void Immediate_load_replaces_the_scene_before_the_next_frame_runs()
    {
        World.Scenes.LoadScene("A");
        World.Step(Frame);
        Assert.Equal("A", World.Scenes.activeScene.name);
        Assert.Equal(1, Marker.Updates); // the new scene already ran this frame
        World.Scenes.LoadScene("B");
        // The request alone changes nothing; the old objects stay until the step below.
        Assert.True(Has("a-object"));
        World.Step(Frame);
        Assert.False(Has("a-object"));
        Assert.True(Has("b-object"));
    }

    [Fact]
    public void Background_load_reports_rising_progress_then_reaches_one()
    {
        // Half a second is 30 frames at 60 a second; the check for at least 25 leaves some room.
        World.Scenes.minimumBackgroundLoadSeconds = 0.5f;
        var op = World.Scenes.LoadSceneAsync("B");
        var seen = new List<float>();
        // The limit of 200 frames makes a load that never finishes fail the test instead of
        // hanging it.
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
        // Equal to its own sorted order means that progress never went back.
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
        // Finding a marker shows that A was really built and the old scene not merely emptied.
        Assert.NotNull(EngineObject.FindObjectOfType<Marker>());
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_changes_nothing()
    {
        // Asks in both ways; the operation must still finish, or code waiting on it would wait for
        // good.
        World.Scenes.LoadScene("Nowhere");
        var op = World.Scenes.LoadSceneAsync("Nowhere");
        World.Step(Frame);
        Assert.True(op.isDone);
        Assert.Equal("Test", World.Scenes.activeScene.name);
        Assert.Contains(Log.At(LogLevel.Error), l => l.Contains("Nowhere"));
    }

    public class Wired : Behaviour
    {
        [Required] public Text Label = null!;
        public Text? Optional;
    }

    /// <summary>
    /// Adds a private required field to the inherited one, so the check has to cover both
    /// non-public fields and fields of the base class.
    /// </summary>
    public sealed class WiredRow : Wired
    {
        [Required] GameObject _icon = null!;
        public GameObject Icon => _icon;
        public void SetIcon(GameObject icon) => _icon = icon;
    }

    /// <summary>
    /// Each case has a name, an action that spoils the finished wiring, and the list the error must
    /// give, or null where the load should succeed. A field is reported under the class that
    /// declares it, so the row's inherited label appears as Wired.Label.
    /// </summary>
    public static TheoryData<string, Action<Wired, WiredRow>, string?> Wirings => new()
    {
        { "all set", (w, r) => { }, null },
        { "a field left unset", (w, r) => w.Label = null!, "Wired.Label on \"panel\"" },
        { "set to a destroyed object, named for each that holds it", (w, r) => EngineObject.DestroyImmediate(w.Label.gameObject), "Wired.Label on \"panel\"; Wired.Label on \"row\"" },
        { "a private field of a template's component", (w, r) => r.SetIcon(null!), "WiredRow._icon on \"row\"" },
    };

    [Theory]
    [MemberData(nameof(Wirings))]
    public void A_scene_with_a_required_reference_unset_does_not_load_and_says_which(string _, Action<Wired, WiredRow> spoil, string? missing)
    {
        World.Scenes.Register("Wired", _ =>
        {
            var panel = new GameObject("panel").AddComponent<Wired>();
            panel.Label = GameObject.CreateUi("label").AddComponent<Text>();
            var row = GameObject.CreateTemplate("row").AddComponent<WiredRow>();
            // Panel and row share one label, which is why destroying it gives two entries in the
            // message.
            row.Label = panel.Label;
            row.SetIcon(new GameObject("icon"));
            // Runs inside the builder, after all references are set and before they are checked.
            spoil(panel, row);
        });
        World.Scenes.LoadScene("Wired");

        if (missing is null)
        {
            World.Step(Frame);
            Assert.True(Has("panel"));
            return;
        }
        // The error comes out of the step that performs the load, not out of LoadScene.
        var e = Assert.Throws<InvalidOperationException>(() => World.Step(Frame));
        Assert.Equal($"Scene \"Wired\" is missing required references: {missing}", e.Message);
        Assert.Equal("Test", World.Scenes.activeScene.name);
        Assert.Empty(Behaviour.FindObjectsOfType<Wired>()); // nothing of the half-built scene is left
    }
}
