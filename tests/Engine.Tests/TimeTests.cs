/*
 * Checks how waits, repeated calls, delayed destruction and awaited tasks follow engine time.
 * Waiter's routines write a word to Done when they get past their wait, and the tests move time on
 * with World.RunFor under different time scales. Only the last test depends on the wall clock,
 * since Task.Delay knows nothing of engine time.
 */
using System.Collections;

namespace Gemfall.Engine.Tests;

public class TimeTests : WorldTest
{
    sealed class Waiter : Behaviour
    {
        public readonly List<string> Done = new();
        public IEnumerator WaitScaled(float s) { yield return new WaitForSeconds(s); Done.Add("scaled"); }
        public IEnumerator WaitReal(float s) { yield return new WaitForSecondsRealtime(s); Done.Add("real"); }
        /// <summary>
        /// Yields another routine, so its own line runs only after the inner wait has added
        /// "scaled".
        /// </summary>
        public IEnumerator Nested() { yield return WaitScaled(0.5f); Done.Add("after-nested"); }
        public int Invoked;
        public void Tick() => Invoked++;
    }

    /// <summary>
    /// Steps one frame so that the component has been through its first frame before a test starts
    /// timing.
    /// </summary>
    Waiter Make() { var w = new GameObject("w").AddComponent<Waiter>(); World.Step(Frame); return w; }

    [Theory]
    [InlineData(1f, 1.05f, true)]
    [InlineData(1f, 0.95f, false)]
    [InlineData(0f, 5f, false)]
    [InlineData(0.5f, 2.1f, true)]
    public void Scaled_wait_follows_the_time_scale(float scale, float seconds, bool expectDone)
    {
        var w = Make();
        w.StartCoroutine(w.WaitScaled(1f));
        Time.timeScale = scale;
        // Scaled time is seconds times scale: 2.1 s at 0.5 gives 1.05, just past the wait of 1,
        // while 5 s at 0 gives nothing.
        World.RunFor(seconds);
        Assert.Equal(expectDone, w.Done.Contains("scaled"));
    }

    [Fact]
    public void Unscaled_wait_runs_while_paused_and_nested_routines_continue_their_parent()
    {
        var w = Make();
        Time.timeScale = 0;
        w.StartCoroutine(w.WaitReal(0.5f));
        w.StartCoroutine(w.Nested());
        World.RunFor(0.6f);
        Assert.Equal(["real"], w.Done);
        Time.timeScale = 1;
        World.RunFor(0.6f);
        Assert.Equal(["real", "scaled", "after-nested"], w.Done);
    }

    [Fact]
    public void Repeating_invocation_and_delayed_destroy_freeze_at_time_scale_zero()
    {
        var w = Make();
        // Calls fall at 1.0, 1.21 and 1.42 s of scaled time and the next would be at 1.63. The
        // test runs 0.9 s before the pause and 0.6 s after it, ending at 1.5, so three calls are
        // due and the destruction at 1.2 has passed.
        w.InvokeRepeating(w.Tick, 1f, 0.21f);
        var doomed = new GameObject("doomed");
        EngineObject.Destroy(doomed, 1.2f);
        World.RunFor(0.9f);
        Assert.Equal(0, w.Invoked);
        Assert.False(doomed.destroyed);
        Time.timeScale = 0;
        World.RunFor(10f);
        Assert.Equal(0, w.Invoked);
        Assert.False(doomed.destroyed);
        Time.timeScale = 1;
        World.RunFor(0.6f);  // the first call, then two repeats 0.21 s apart
        Assert.True(doomed.destroyed);
        Assert.Equal(3, w.Invoked);
    }

    [Fact]
    public void Disabling_a_component_stops_its_routines()
    {
        var w = Make();
        w.StartCoroutine(w.WaitScaled(0.1f));
        w.enabled = false;
        World.RunFor(0.5f);
        // Enabling again must not revive the routine: the second half-second would be long enough
        // for it to finish.
        w.enabled = true;
        World.RunFor(0.5f);
        Assert.Empty(w.Done);
    }

    [Fact]
    public void Awaited_continuations_come_back_on_the_engine_thread_during_a_frame()
    {
        var w = Make();
        int engineThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int resumedAtFrame = -1;
        async void Run()
        {
            // ConfigureAwait(true) resumes on the context that is current at the await, which is
            // why Run is started from a routine and not straight from the test.
            await Task.Delay(20).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAtFrame = Time.frameCount;
        }
        // started from inside a frame, as a hook would
        w.StartCoroutine(Starter(Run));
        // Runs in real time because the delay does; after 5 s without a resume it gives up and the
        // test fails.
        Assert.True(World.RunUntil(() => resumedOn is not null, 5f, realTime: true));
        Assert.Equal(engineThread, resumedOn);
        Assert.True(resumedAtFrame > 1);

        static IEnumerator Starter(Action a) { yield return null; a(); }
    }
}
