/*
 * Checks what a copy made by Instantiate shares with its template and what it gets for itself. Row
 * holds one field for each case: references inside and outside the template, a reference to
 * itself, a list, an array, a plain value, and private fields with and without SerializeField. The
 * first test fills these on a template, copies it and compares the two sides. The second reads the
 * HookRecorder journal to see whose hooks ran.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests;

public class InstantiateTests : WorldTest
{
    public sealed class Row : Behaviour
    {
        public Text? Title;
        public GameObject? Outsider;
        public Row? Self;
        public List<Text> Labels = new();
        public int Score = 7;
        public Transform[] Parts = [];
        public int Clicked;
        public readonly List<int> History = new();
        /// <summary>
        /// Private and without SerializeField, so its contents are not carried over: the copy
        /// starts with an empty list.
        /// </summary>
        List<int> _runtime = new();
        /// <summary>
        /// Private too, but the attribute makes it part of what is copied.
        /// </summary>
        [SerializeField] string _kept = "";
        public void SetKept(string v) => _kept = v;
        public string Kept => _kept;
        public List<int> Runtime => _runtime;
        public void OnClick() => Clicked++;
    }

    [Fact]
    public void A_copy_points_at_its_own_children_and_keeps_outside_references()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("Row", ui: true);
        var row = template.AddComponent<Row>();
        var title = GameObject.CreateUi("Title", template.transform).AddComponent<Text>();
        title.text = "hello";
        var button = GameObject.CreateUi("Heart", template.transform).AddComponent<Button>();
        // The listener is bound to the template's own row, so the copy's button has to be pointed
        // at the copied row for the click below to count there.
        button.onClick.AddListener(row.OnClick);
        row.Title = title;
        row.Outsider = outside;
        row.Self = row;
        row.Labels.Add(title);
        // One entry lies inside the template and one outside, so a single array tests both rules.
        row.Parts = [title.transform, outside.transform];
        row.Score = 42;
        row.SetKept("scene data");
        row.Runtime.Add(1);

        // Instantiating a component copies its whole object and returns the matching component of
        // the copy.
        var copy = EngineObject.Instantiate(row, new Vector3(3, 4, 0), Quaternion.Identity);

        Assert.NotSame(row, copy);
        Assert.Equal("Row(Clone)", copy.gameObject.name);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        var copiedTitle = copy.transform.Find("Title")!.GetComponent<Text>();
        Assert.NotNull(copiedTitle);
        Assert.Same(copiedTitle, copy.Title);
        Assert.Equal("hello", copy.Title!.text);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outsider);
        Assert.Same(copiedTitle, Assert.Single(copy.Labels));
        // The list itself must be new, or adding to the copy's list would change the template's as
        // well.
        Assert.NotSame(row.Labels, copy.Labels);
        Assert.Equal([copiedTitle.transform, outside.transform], copy.Parts);
        Assert.Equal(42, copy.Score);
        Assert.Equal("scene data", copy.Kept);
        Assert.Empty(copy.Runtime); // run-time state is the copy's own

        copy.transform.Find("Heart")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, copy.Clicked);
        Assert.Equal(0, row.Clicked);

        Assert.True(template.isTemplate);
        Assert.False(template.activeInHierarchy);
        Assert.True(copy.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Copies_run_their_hooks_and_templates_never_do()
    {
        HookRecorder.Journal.Clear();
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<HookRecorder>().Label = "T";
        // Two frames would be enough for Awake, OnEnable, Start and Update to show up if templates
        // ran hooks.
        World.RunFrames(2);
        Assert.Empty(HookRecorder.Journal);
        var parent = new GameObject("parent");
        EngineObject.Instantiate(template, parent.transform);
        // One step is enough for both Start and Update; the label T has been copied along with the
        // component.
        World.Step(Frame);
        Assert.Equal(["T.Awake", "T.OnEnable", "T.Start", "T.Update"], HookRecorder.Journal);
        Assert.Single(parent.transform.children);
    }
}
