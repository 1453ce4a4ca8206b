using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>The hint: a move shown after the player has been idle on a settled board.</summary>
[Collection("World")]
public class HintTests
{
    // Moving the red at (2,1) down lines up four reds (a line gem); the yellow swap on the right only three.
    static readonly string[] Board =
    [
        "G B G B O Y",
        "B G R B Y O",
        "R R G R P Y",
    ];

    static BoardHarness Playing()
    {
        var b = BoardHarness.FromPicture(Board);
        b.Board._hintGlow = GameObject.CreateTemplate("HintGlow");
        b.Board._hintGlow.AddComponent<SpriteRenderer>();
        b.Publish(TKGameEvent.GameType.Start);
        return b;
    }

    static void AssertHintOnTheBestMove(BoardHarness b)
    {
        var hint = b.Board.shownHint;
        Assert.NotNull(hint);
        Assert.Equal((b[2, 0], b[2, 1]), hint.Value);
    }

    static int ShownGlows() =>
        EngineObject.FindObjectsOfType<SpriteRenderer>().Count(r => r.gameObject.name.StartsWith("HintGlow", StringComparison.Ordinal));

    [Fact]
    public void After_five_idle_seconds_the_best_move_pulses_and_the_next_touch_ends_it()
    {
        using var b = Playing();
        World.RunFor(4.9f);
        Assert.Null(b.Board.shownHint);
        World.RunFor(0.15f);
        AssertHintOnTheBestMove(b);
        Assert.Equal(2, ShownGlows());

        // The pulse swells from rest and comes back to it.
        World.RunFor(Main.HintPulseSeconds / 2f);
        float swollen = b[2, 0].transform.localScale.X;
        Assert.True(swollen > 1.05f, $"scale {swollen}");
        Assert.Equal(swollen, b[2, 1].transform.localScale.X);

        Input.simulated.Press(b.ScreenOf(5, 2));
        b.Step();
        Assert.Null(b.Board.shownHint);
        Assert.Equal(Vector3.One, b[2, 0].transform.localScale);
        Assert.Equal(Vector3.One, b[2, 1].transform.localScale);
        b.Step(); // the glows go at the end of the frame
        Assert.Equal(0, ShownGlows());

        // Holding the pointer down is not idleness either.
        World.RunFor(6f);
        Assert.Null(b.Board.shownHint);
        Input.simulated.Release();
        World.RunFor(5.1f);
        AssertHintOnTheBestMove(b);
    }

    [Fact]
    public void Not_while_paused_and_the_idle_time_starts_again_after_the_pause()
    {
        using var b = Playing();
        World.RunFor(3f);
        b.Publish(TKGameEvent.GameType.Pause);
        World.RunFor(10f);
        Assert.Null(b.Board.shownHint);
        b.Publish(TKGameEvent.GameType.Resume);
        World.RunFor(4.9f);
        Assert.Null(b.Board.shownHint);
        World.RunFor(0.15f);
        AssertHintOnTheBestMove(b);

        // A pause with the hint on hides its glows at once, along with the gems.
        Assert.Equal(2, ShownGlows());
        b.Publish(TKGameEvent.GameType.Pause);
        Assert.Equal(0, ShownGlows());
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("delay 0")]
    [InlineData("switched off")]
    public void No_hint(string when)
    {
        using var b = BoardHarness.FromPicture(Board);
        if (when != "countdown") b.Publish(TKGameEvent.GameType.Start);
        if (when == "delay 0") b.Board.hintDelaySeconds = 0f;
        if (when == "switched off") b.Board.hintsOn = false;
        World.RunFor(10f);
        Assert.Null(b.Board.shownHint);
    }

    /// <summary>A fast tap: down and up within one frame, as a real pointer can report it.</summary>
    sealed class OneTap(Vector2 at) : IInputSource
    {
        bool _done;

        public InputFrame Read()
        {
            var frame = new InputFrame { pointer = at, tappedWithinFrame = !_done };
            _done = true;
            return frame;
        }
    }

    [Fact]
    public void A_tap_on_the_edge_of_a_swollen_hint_gem_picks_the_gem_under_it_as_without_the_hint()
    {
        using var b = Playing();
        World.RunFor(5.1f);
        AssertHintOnTheBestMove(b);
        World.RunFor(Main.HintPulseSeconds / 2f - 0.1f);
        Assert.True(b[2, 1].transform.localScale.X > 1.06f);

        // Just inside cell (1,1), and inside the swollen box of the hinted gem at (2,1).
        Input.source = new OneTap(b.ScreenOf(1.47f, 1f));
        b.Step();
        Input.source = new SimulatedInput();
        Assert.Same(b[1, 1], b.Board.firstSelected);
        Assert.Null(b.Board.shownHint);
    }
}
