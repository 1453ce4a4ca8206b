/*
 * Publishes LastPang to a board built from a text picture, steps it, and checks what each step
 * clears until the state is Finish. A snapshot taken before a step lets ClearedSince tell which
 * cells that step took. RunToFinish plays the remaining steps, and AssertFinished then checks the
 * closing state that the tests share. The classes in the "World" collection use the same static
 * World, so xUnit must not run them in parallel.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>The end of a round: leftover special gems fire one per step, then the board finishes.</summary>
[Collection("World")]
public class LastPangTests
{
    /// <summary>
    /// The 60 seconds are a ceiling, so a board that keeps on clearing fails the test and does not
    /// hang it.
    /// </summary>
    static void RunToFinish(BoardHarness b)
    {
        Assert.True(World.RunUntil(() => b.Board.state == GameState.Finish, maxSeconds: 60f), "the last pang ends");
    }

    /// <summary>
    /// Assert.Single holds the board to one panel event for the whole round, so a second
    /// TimeOverPanel fails here too.
    /// </summary>
    static void AssertFinished(BoardHarness b)
    {
        var panel = Assert.Single(b.Panels);
        Assert.Equal(("TimeOverPanel", TKPanelEvent.PanelEventType.Open), (panel.PanelName, panel.eventType));
        Assert.All(b.Gems, g => Assert.False(g.gameObject.activeSelf));
        Assert.False(b.Board.hasSpecialGem());
    }

    [Fact]
    public void Leftover_special_gems_fire_one_per_step_until_the_round_finishes()
    {
        using var b = BoardHarness.FromPicture(
            "Yv - - - -",
            "- - - - -",
            "- - Op - -",
            "- - - - -",
            "- - - - Rh");
        Assert.True(b.Board.hasSpecialGem());
        b.Publish(TKGameEvent.GameType.TimeOut);
        b.Publish(TKGameEvent.GameType.LastPang);
        var before = b.Snapshot();
        b.StepFrozen();

        // The first step fires exactly one of the three: none reaches another.
        var cleared = b.ClearedSince(before);
        // Cells are (x, y) with y counted up from the bottom row of the picture: Yv at the top
        // left is (0, 4), Rh at the bottom right is (4, 0).
        int fired = new[] { (0, 4), (2, 2), (4, 0) }.Count(cleared.Contains);
        Assert.Equal(1, fired);
        Assert.Empty(b.Log.StartingWith("Special Gems : "));

        RunToFinish(b);
        // Three special gems fired one per step give three combos; runs among the refilled gems
        // may add more, so three is only the lower bound.
        Assert.True(b.Combos.Count >= 3);
        AssertFinished(b);

        // A further second of play shows that a finished board neither opens the panel again nor
        // leaves Finish.
        World.RunFor(1f);
        Assert.Single(b.Panels);
        Assert.Equal(GameState.Finish, b.Board.state);
    }

    [Fact]
    public void With_no_special_gem_and_no_run_the_first_detection_frame_ends_the_round()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- - - -",
            "- - - -");
        b.Publish(TKGameEvent.GameType.LastPang);
        b.Step();
        Assert.Equal(GameState.Finish, b.Board.state);
        Assert.Empty(b.Combos);
        AssertFinished(b);
    }

    /// <summary>
    /// Both rainbows go in a single combo of 2. On a board of two cells the refill cannot line up
    /// three, so no later run is possible.
    /// </summary>
    [Fact]
    public void Only_rainbows_left_clear_each_other_in_one_step()
    {
        using var b = BoardHarness.FromPicture("* *");
        b.Publish(TKGameEvent.GameType.LastPang);
        b.StepFrozen();
        Assert.Equal([2], b.Combos);
        Assert.False(b.Board.hasSpecialGem());
        RunToFinish(b);
        AssertFinished(b);
    }

    /// <summary>
    /// Rh is at (0, 2), the rainbow at (0, 1) and Bh at (0, 0). If the rainbow fires, it goes
    /// together with one line gem, 2 cells; if a line gem fires, its row is one cell wide and only
    /// 1 cell goes.
    /// </summary>
    [Fact]
    public void Without_ordinary_gems_a_rainbow_clears_a_colour_still_on_the_board()
    {
        int rainbowSteps = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            // One column: each line gem clears only itself, so what the rainbow takes shows the colour it chose.
            using var b = BoardHarness.FromPicture(seed, System.Numerics.Quaternion.Identity, "Rh", "*", "Bh");
            b.Publish(TKGameEvent.GameType.LastPang);
            var before = b.Snapshot();
            b.StepFrozen();

            var cleared = b.ClearedSince(before);
            if (cleared.Contains((0, 1)))
            {
                rainbowSteps++;
                Assert.Equal(2, cleared.Count); // the rainbow and the line gem whose colour it took
            }
            else
            {
                Assert.Single(cleared);
            }
            RunToFinish(b);
            AssertFinished(b);
        }
        // Out of 12 seeds, 0 or 12 rainbow steps would mean that one of the two branches above was
        // not tested.
        Assert.InRange(rainbowSteps, 1, 11);
    }
}
