/*
 * Publishes the round's timer events to a board and checks the state it moves to, what it shows,
 * and when runs are resolved. A published event changes the state at once where a test asserts
 * straight after Publish, while clearing and the move to Finish need a Step. The sparkle and
 * rotation tests also look objects up through the engine, which sees everything in the scene and
 * not just the gems of the grid. Simulated time moves only through World and the harness, so the
 * short time windows are exact to the frame.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>The board's states as the round timer drives them, its sparkles, and the rotation it hands on.</summary>
[Collection("World")]
public class LoopTests
{
    /// <summary>
    /// The red run is on the board from the start. Half a second in Ready must leave it alone, so
    /// the combo of 3 can only come from the one step after Start.
    /// </summary>
    [Fact]
    public void A_starting_run_waits_while_ready_and_clears_in_the_first_frame_of_play()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "R R R -",
            "- - - -");
        var before = b.Snapshot();
        World.RunFor(0.5f);
        Assert.Equal(GameState.Ready, b.Board.state);
        Assert.Empty(b.ClearedSince(before));

        b.Publish(TKGameEvent.GameType.Start);
        b.Step();
        Assert.Equal(GameState.Play, b.Board.state);
        Assert.Equal([3], b.Combos);
    }

    /// <summary>
    /// No Start is published, so the board is paused from Ready; Resume still leads to Play and not
    /// back to the state before the pause.
    /// </summary>
    [Fact]
    public void Pause_hides_the_gems_and_resume_shows_them_and_plays_even_from_ready()
    {
        using var b = BoardHarness.FromPicture("- - -", "- - -");
        b.Publish(TKGameEvent.GameType.Pause);
        Assert.Equal(GameState.Pause, b.Board.state);
        Assert.All(b.Gems, g => Assert.False(g.gameObject.activeSelf));
        b.Publish(TKGameEvent.GameType.Resume);
        Assert.Equal(GameState.Play, b.Board.state);
        Assert.All(b.Gems, g => Assert.True(g.gameObject.activeSelf));
    }

    /// <summary>
    /// The red at (1, 2) is swiped down between the reds at (0, 1) and (2, 1), making three in row
    /// 1. TimeOut arrives while that swap is still moving: the motion ends, but the run waits.
    /// </summary>
    [Fact]
    public void Time_out_lets_a_fall_finish_and_the_waiting_run_is_resolved_in_the_last_pang()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- R - -",
            "R Y R -",
            "- - - -");
        b.Publish(TKGameEvent.GameType.Start);
        b.Swipe(1, 2, 0, -40);
        b.Publish(TKGameEvent.GameType.TimeOut);
        b.RunWhileAnimating();
        World.RunFor(0.5f);
        Assert.Empty(b.Combos);
        // The gem has reached its new cell, so the missing combo is due to the state and not to an
        // unfinished swap. Depth 0 shows that no fall has followed.
        Assert.Equal(new Vector3(1, 1, 0), b[1, 1].transform.position);

        b.Publish(TKGameEvent.GameType.LastPang);
        b.Step();
        Assert.Equal([3], b.Combos);
    }

    /// <summary>
    /// Finish is not a dead end: Resume must undo the hiding of the gems as well as set the state.
    /// </summary>
    [Fact]
    public void Extra_time_after_finish_returns_to_play_with_the_gems_shown()
    {
        using var b = BoardHarness.FromPicture("- - -", "- - -");
        b.Publish(TKGameEvent.GameType.LastPang);
        b.Step();
        Assert.Equal(GameState.Finish, b.Board.state);
        b.Publish(TKGameEvent.GameType.Resume);
        Assert.Equal(GameState.Play, b.Board.state);
        Assert.All(b.Gems, g => Assert.True(g.gameObject.activeSelf));
    }

    /// <summary>
    /// The clock is sampled on both sides of each event: nothing at 0.98 s, three sparkles at 1.02
    /// s, and a new batch in place of the first at 1.23 s.
    /// </summary>
    [Fact]
    public void Sparkles_come_three_at_a_time_after_a_second_then_every_0_21_s_and_stop_at_finish()
    {
        using var b = BoardHarness.FromPicture("- - - - -", "- - - - -", "- - - - -");
        World.RunFor(0.98f);
        Assert.Empty(b.Board.currentSparkles);
        World.RunFor(0.04f);
        var first = b.Board.currentSparkles.ToArray();
        Assert.Equal(3, first.Length);
        foreach (var s in first)
        {
            // Sparkles sit exactly on cells of the board, at depth -2.
            var p = s.transform.position;
            Assert.Equal(-2f, p.Z);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.InRange(p.X, 0, b.Width - 1);
            Assert.InRange(p.Y, 0, b.Height - 1);
        }

        World.RunFor(0.21f);
        Assert.All(first, s => Assert.False(EngineObject.Alive(s)));
        Assert.Equal(3, b.Board.currentSparkles.Count);

        b.Publish(TKGameEvent.GameType.LastPang);
        b.Step();
        // 0.25 s is longer than the 0.21 s interval, so another batch would have appeared by now
        // if the sparkles were still running.
        World.RunFor(0.25f);
        Assert.Empty(b.Board.currentSparkles);
        Assert.Empty(EngineObject.FindObjectsOfType<SparkleTwinkle>());
    }

    /// <summary>
    /// One swap brings every kind of object into play: the marker from the first tap, then four
    /// reds across row 1, which give bursts, a line gem and refills. Each must carry the 0.3 radian
    /// turn given to the harness.
    /// </summary>
    [Fact]
    public void Every_object_the_board_makes_takes_its_rotation_except_the_sparkles()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        using var b = BoardHarness.FromPicture(3, turn,
            "- - - - -",
            "- - R - -",
            "R R Y R -",
            "- - - - -");
        // The harness places its gems as the setup does; check the setup's own gem too.
        Assert.True(b.Gems.All(g => g.transform.rotation == turn));

        b.Publish(TKGameEvent.GameType.Start);
        b.Tap(2, 2);
        Assert.Equal(turn, b.Board.currentIndicator!.transform.rotation);
        b.Tap(2, 1);
        b.RunWhileAnimating();
        b.StepFrozen();
        Assert.All(EngineObject.FindObjectsOfType<MatchEffect>(), e => Assert.Equal(turn, e.transform.rotation));
        Assert.All(b.Gems, g => Assert.Equal(turn, g.transform.rotation)); // refill and the new line gem

        // The first sparkles take a second to come, so 1.1 s is enough to have some on the board.
        World.RunFor(1.1f);
        Assert.Contains(b.Board.currentSparkles, s => s.transform.rotation != turn);
    }
}
