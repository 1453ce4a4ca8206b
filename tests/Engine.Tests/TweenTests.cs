/*
 * Checks when tweens move, freeze and end, as seen both from a component's Update and from the
 * test after stepping. Watcher notes in every Update whether a tween is running and where its
 * target stands, which shows the state hooks find in each frame and not just the final one.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests;

public class TweenTests : WorldTest
{
    sealed class Watcher : Behaviour
    {
        public readonly List<(int frame, bool tweening, Vector3 pos)> Seen = new();
        public Transform? Target;
        protected override void Update() => Seen.Add((Time.frameCount, Tweens.isTweening, Target!.position));
    }

    [Fact]
    public void A_finished_tween_is_gone_for_the_hooks_of_the_next_frame_and_stands_on_its_target()
    {
        var gem = new GameObject("gem");
        var watcher = new GameObject("w").AddComponent<Watcher>();
        watcher.Target = gem.transform;
        World.Step(Frame);
        Tweens.Move(gem.transform, new Vector3(0, -3, -1), 0.25f);
        // Frames up to this one ran before the tween existed and are left out of both queries.
        int startFrame = Time.frameCount;
        World.RunFrames(20);
        var whileMoving = watcher.Seen.Where(s => s.frame > startFrame && s.tweening).ToList();
        // The first update that sees no tween must already find the exact end position, with no
        // frame in between where the tween is gone but the object is short of its target.
        var firstIdle = watcher.Seen.First(s => s.frame > startFrame && !s.tweening);
        Assert.Equal(new Vector3(0, -3, -1), firstIdle.pos);
        Assert.Equal(15, whileMoving.Count); // 0.25 s at 60 frames a second: frames 1..15 see it running
        Assert.All(whileMoving, s => Assert.True(s.pos.Y > -3f));
    }

    [Fact]
    public void Ease_out_quart_moves_fast_first_and_freezes_at_time_scale_zero()
    {
        var gem = new GameObject("gem");
        Tweens.MoveLocal(gem.transform, new Vector3(1, 0, 0), 1f);
        World.RunFor(0.25f);
        float x = gem.transform.localPosition.X;
        // After a quarter of the time, ease-out quart stands at 1 - 0.75^4, about 0.68, compared
        // to two decimals.
        Assert.Equal(1 - MathF.Pow(0.75f, 4), x, 2);
        Time.timeScale = 0;
        World.RunFor(3f);
        Assert.Equal(x, gem.transform.localPosition.X);
        // A frozen tween still counts as running, so code that waits for tweens to end keeps
        // waiting during a pause.
        Assert.True(Tweens.isTweening);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var gem = new GameObject("gem");
        Tweens.Move(gem.transform, Vector3.One, 1f);
        EngineObject.DestroyImmediate(gem);
        // A single step must be enough to drop the tween, although its second has not passed.
        World.Step(Frame);
        Assert.False(Tweens.isTweening);
    }
}
