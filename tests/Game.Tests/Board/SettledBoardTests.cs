using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>What the board takes and shows between the steps of a move: swipes only when settled, nothing at all while paused.</summary>
[Collection("World")]
public class SettledBoardTests
{
    [Fact]
    public void A_swipe_released_in_the_idle_frame_between_cascade_steps_is_ignored()
    {
        // Swapping the yellow at (2,0) right lines up three reds; they clear, the two yellows above
        // drop beside the swapped yellow, and the next step (the cascade) clears those three.
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- - - - -",
            "- Y Y P -",
            "R R Y R O");
        b.Publish(TKGameEvent.GameType.Start);
        b.Swipe(2, 0, 40, 0);
        b.RunWhileAnimating();
        b.Step();
        Assert.Equal([3], b.Combos);

        // The player presses during the falls and releases in the first frame after them.
        var left = b[4, 3];
        var right = b[4, 2];
        Input.simulated.Press(b.ScreenOf(4, 3));
        b.RunWhileAnimating();
        Input.simulated.Release(b.ScreenOf(4, 3) + new System.Numerics.Vector2(0, -40));
        b.Step();

        Assert.Equal([3, 3], b.Combos);             // the cascade was resolved in that frame
        Assert.Null(b.Board.firstSelected);         // and the gesture was dropped
        Assert.Same(left, b[4, 3]);
        Assert.Same(right, b[4, 2]);
        Assert.Equal(new System.Numerics.Vector3(4, 3, -1), left.transform.position);
    }

    [Fact]
    public void Pause_hides_the_cleared_gems_the_bursts_and_the_sparkles_and_resume_shows_them()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "R R R -",
            "- - - -");
        var cleared = new[] { b[0, 1], b[1, 1], b[2, 1] };
        World.RunFor(1.02f); // the first sparkles are up
        Assert.Equal(3, b.Board.currentSparkles.Count);
        b.Publish(TKGameEvent.GameType.Start);
        b.Step(); // the run clears: its gems stay on screen a moment, with a burst each
        Assert.All(cleared, g => Assert.True(EngineObject.Alive(g) && g.gameObject.activeSelf));
        var bursts = EngineObject.FindObjectsOfType<MatchEffect>();
        Assert.Equal(3, bursts.Count);

        b.Publish(TKGameEvent.GameType.Pause);
        Assert.All(cleared, g => Assert.False(g.gameObject.activeSelf));
        Assert.All(bursts, e => Assert.False(e.gameObject.activeSelf));
        Assert.All(b.Board.currentSparkles, s => Assert.False(s.activeSelf));
        Assert.All(b.Gems, g => Assert.False(g.gameObject.activeSelf));

        b.Publish(TKGameEvent.GameType.Resume);
        Assert.All(cleared, g => Assert.True(g.gameObject.activeSelf));
        Assert.All(bursts, e => Assert.True(e.gameObject.activeSelf));
        Assert.All(b.Board.currentSparkles, s => Assert.True(s.activeSelf));
    }
}
