/*
 * Checks the reuse of destroyed copies: a template with reuseCopies set may hand out an old object
 * again, and that object must be indistinguishable from a new one. Counter and HookRecorder show
 * whether fields and hooks start over, and the collider shows whether picking order does. The
 * other tests cover spares that outlive a world reset, and the templates for which reuse is
 * refused.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests;

public class ReusedCopyTests : WorldTest
{
    public sealed class Counter : Behaviour
    {
        public int First = 1;
        /// <summary>
        /// These two are private and have initial values, so a reused copy must get 0 and 2.5 back
        /// from the initialisers, not from the template's serialised data.
        /// </summary>
        int _frames;
        float _speed = 2.5f;
        public int Frames => _frames;
        public float Speed => _speed;
        protected override void Update() { _frames++; _speed *= 2; }
    }

    // Only the reset test's templates have it: their queue of spares is theirs alone.
    sealed class AfterReset : Behaviour;
    /// <summary>
    /// A private list or array built by an initialiser makes a component unfit for reuse, as the
    /// refusal test shows with this class and the next.
    /// </summary>
    sealed class KeepsAList : Behaviour { readonly List<int> _seen = new(); public int Seen => _seen.Count; }
    sealed class StartsWithAnArray : Behaviour { int[] _buffer = new int[4]; public int Size => _buffer.Length; }

    /// <summary>
    /// Switches reuseCopies on only after the components are in place. First is 9 here against an
    /// initial 1, so a test can tell a value taken from the template from one left by the
    /// initialiser.
    /// </summary>
    static GameObject ReusingTemplate()
    {
        var template = GameObject.CreateTemplate("Piece");
        template.transform.localScale = new Vector3(2, 2, 1);
        template.AddComponent<HookRecorder>().Label = "P";
        template.AddComponent<Counter>().First = 9;
        template.AddComponent<BoxCollider2D>();
        template.reuseCopies = true;
        return template;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_a_fresh_copy_would()
    {
        var template = ReusingTemplate();
        var old = EngineObject.Instantiate(template, new Vector3(5, 5, 0), Quaternion.Identity);
        // Three updates leave Frames at 3 and Speed at 2.5 * 2 * 2 * 2 = 20, which gives the reset
        // something to undo.
        World.RunFrames(3);
        old.transform.localScale = Vector3.One * 7;
        // Destroyed while inactive, so the activeSelf check below proves that the active state is
        // restored too.
        old.SetActive(false);
        EngineObject.Destroy(old);
        World.Step(Frame); // destroyed at the end of this frame
        // Made between the destruction and the reuse, with a collider at the same place as the
        // coming copy, so that update order and picking can show which of the two counts as newer.
        var later = new GameObject("Later");
        later.AddComponent<HookRecorder>().Label = "L";
        later.AddComponent<BoxCollider2D>();

        // Something may still hold it for a frame: not handed out yet.
        var meanwhile = EngineObject.Instantiate(template, new Vector3(9, 9, 0), Quaternion.Identity);
        Assert.NotSame(old, meanwhile);
        EngineObject.DestroyImmediate(meanwhile);
        World.Step(Frame);
        World.Step(Frame);
        // Drops the entries of the first life and of the object made meanwhile, leaving only the
        // hooks of the second life to compare.
        HookRecorder.Journal.Clear();
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(old, copy);
        Assert.False(copy.destroyed);
        Assert.True(copy.activeSelf);
        Assert.Equal("Piece(Clone)", copy.name);
        Assert.Equal(new Vector3(2, 2, 1), copy.transform.localScale);
        var counter = copy.GetComponent<Counter>()!;
        // First comes from the template, the other two from their initialisers.
        Assert.Equal((9, 0, 2.5f), (counter.First, counter.Frames, counter.Speed));
        // Both hooks run inside Instantiate, before any step, as they do for a new object.
        Assert.Equal(["P.Awake", "P.OnEnable"], HookRecorder.Journal);
        World.Step(Frame);
        // Started and updated as the newest object: after the one made since it was destroyed.
        Assert.Equal(["P.Awake", "P.OnEnable", "P.Start", "L.Update", "P.Update"], HookRecorder.Journal.Where(e => !e.StartsWith("L.Start")));
        Assert.Equal(1, counter.Frames);
        // Picking breaks a tie of depth by the latest made.
        Assert.Same(copy, Physics2D.OverlapPoint(Vector2.Zero)!.gameObject);
    }

    [Fact]
    public void A_reset_world_leaves_its_copies_to_any_template_of_the_same_layout()
    {
        var first = ReusingTemplate();
        // Reuse is turned off while the component set changes and on again afterwards.
        first.reuseCopies = false;
        first.AddComponent<AfterReset>();
        first.reuseCopies = true;
        // Still alive when the world is reset; the reset is what turns it into a spare.
        var left = EngineObject.Instantiate(first);
        World.Reset();

        // Same component types in the same order as the first template, but another name, label,
        // First, collider size and scale, so a value left over from the old copy would show.
        var other = GameObject.CreateTemplate("Other");
        other.AddComponent<HookRecorder>().Label = "O";
        other.AddComponent<Counter>().First = 3;
        other.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        other.AddComponent<AfterReset>();
        other.reuseCopies = true;
        var copy = EngineObject.Instantiate(other);

        Assert.Same(left, copy);
        Assert.Equal(("Other(Clone)", "O", 3, new Vector2(4, 4), Vector3.One),
            (copy.name, copy.GetComponent<HookRecorder>()!.Label, copy.GetComponent<Counter>()!.First, copy.GetComponent<BoxCollider2D>()!.size, copy.transform.localScale));
    }

    [Fact]
    public void Reuse_is_refused_where_a_made_over_copy_could_differ_from_a_fresh_one()
    {
        var list = GameObject.CreateTemplate("List");
        list.AddComponent<KeepsAList>();
        var array = GameObject.CreateTemplate("Array");
        array.AddComponent<StartsWithAnArray>();
        var parent = GameObject.CreateTemplate("Parent");
        new GameObject("Child").transform.SetParent(parent.transform);
        var live = new GameObject("Live");

        // In turn: a list field, an array field, a child object, and an object that is not a
        // template.
        foreach (var go in new[] { list, array, parent, live })
        {
            Assert.Throws<InvalidOperationException>(() => go.reuseCopies = true);
            // The refused assignment must also leave the flag as it was.
            Assert.False(go.reuseCopies);
        }
    }
}
