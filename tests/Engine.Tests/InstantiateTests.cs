/*
 * Checks how EngineObject.Instantiate copies an object tree. References into the tree must point
 * into the copy, references to outside objects stay, and private unmarked fields start fresh. Row
 * carries fields of these kinds; the first test fills them on a template, copies it and compares
 * both sides. The second test uses HookRecorder to tell a silent template from its running copy.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests;

public class InstantiateTests : WorldTest
{
    public sealed class Row : Behaviour
    {
        public Text? title;
        public GameObject? outsider;
        public Row? self;
        public List<Text> labels = new();
        public int score = 7;
        public Transform[] parts = [];
        public int clicked;
        public readonly List<int> history = new();
        /// <summary>
        /// Private and without SerializeField, so its content is not carried to a copy, while _kept
        /// below is.
        /// </summary>
        List<int> _runtime = new();
        [SerializeField] string _kept = "";
        public void SetKept(string v) => _kept = v;
        public string kept => _kept;
        public List<int> runtime => _runtime;
        public void OnClick() => clicked++;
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
        // The listener is bound to the template's row. In the copy it must be bound to the copied
        // row, which the click counts of 1 and 0 prove at the end.
        button.onClick.AddListener(row.OnClick);
        row.title = title;
        row.outsider = outside;
        row.self = row;
        row.labels.Add(title);
        // One element lies inside the template and one outside, so the copy has to decide for each
        // element and not for the array as a whole.
        row.parts = [title.transform, outside.transform];
        row.score = 42;
        row.SetKept("scene data");
        row.runtime.Add(1);

        var copy = EngineObject.Instantiate(row, new Vector3(3, 4, 0), Quaternion.Identity);

        Assert.NotSame(row, copy);
        Assert.Equal("Row(Clone)", copy.gameObject.name);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        var copiedTitle = copy.transform.Find("Title")!.GetComponent<Text>();
        Assert.NotNull(copiedTitle);
        Assert.Same(copiedTitle, copy.title);
        Assert.Equal("hello", copy.title!.text);
        Assert.Same(copy, copy.self);
        Assert.Same(outside, copy.outsider);
        Assert.Same(copiedTitle, Assert.Single(copy.labels));
        Assert.NotSame(row.labels, copy.labels);
        Assert.Equal([copiedTitle.transform, outside.transform], copy.parts);
        Assert.Equal(42, copy.score);
        Assert.Equal("scene data", copy.kept);
        Assert.Empty(copy.runtime); // run-time state is the copy's own

        copy.transform.Find("Heart")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, copy.clicked);
        Assert.Equal(0, row.clicked);

        Assert.True(template.isTemplate);
        Assert.False(template.activeInHierarchy);
        Assert.True(copy.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Copies_run_their_hooks_and_templates_never_do()
    {
        HookRecorder.Journal.Clear();
        var template = GameObject.CreateTemplate("T");
        // The label is copied before the clone's hooks run, otherwise the journal would start with
        // R.Awake.
        template.AddComponent<HookRecorder>().label = "T";
        // Frames pass before a copy exists, so an entry here could only come from the template.
        World.RunFrames(2);
        Assert.Empty(HookRecorder.Journal);
        var parent = new GameObject("parent");
        EngineObject.Instantiate(template, parent.transform);
        World.Step(Frame);
        Assert.Equal(["T.Awake", "T.OnEnable", "T.Start", "T.Update"], HookRecorder.Journal);
        Assert.Single(parent.transform.children);
    }
}
