using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;

namespace Gemfall.Game.Tests.Board;

/// <summary>A settled board without a move deals its gems out again.</summary>
[Collection("World")]
public class ShuffleTests
{
    // The colours step along each row and row to row, so no swap lines anything up; three special
    // gems stand apart from each other, so no two of them can be swapped either.
    static readonly string[] Stuck =
    [
        "Y O Rh B G P",
        "G P Y O R B",
        "R B G P Y O",
        "Y O R B G Pv",
        "Gp P Y O R B",
    ];

    static List<(GemColor, GemType)> Contents(BoardHarness b) =>
        b.Gems.Select(g => (g.color, g.type)).OrderBy(t => t).ToList();

    [Fact]
    public void A_stuck_board_shows_the_banner_and_deals_its_own_gems_into_a_board_with_a_move_and_no_run()
    {
        using var b = BoardHarness.FromPicture(Stuck);
        var banner = UiKit.Label(UiKit.Canvas("Hud").transform, "ShuffleText", "", 40);
        banner.gameObject.SetActive(false);
        b.Board.shuffleText = banner;
        var specials = b.Specials.ToHashSet();
        var contents = Contents(b);
        Assert.False(MoveFinder.HasLegalMove(b.Board._arrayOfShapes, 3, false));

        b.Publish(TKGameEvent.GameType.Start);
        b.Step();
        Assert.True(b.Board.isShuffling);
        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal("No moves left — shuffling", banner.text);
        Assert.Equal(1, b.Log.Count("No moves left — shuffling"));

        // The gems hold still while the banner is read, then fly for half a second.
        World.RunFor(Main.ShuffleHoldSeconds - 0.05f);
        Assert.False(Tweens.isTweening);
        Assert.True(World.RunUntil(() => !b.Board.isShuffling, maxSeconds: 3f));
        Assert.False(banner.gameObject.activeSelf);
        Assert.Equal(1, b.Board.shuffleCount);

        b.AssertConsistent();
        foreach (var g in b.Gems) Assert.Equal(new System.Numerics.Vector3(g.x, g.y, -1), g.transform.position);
        Assert.Equal(contents, Contents(b));
        Assert.Equal(specials, b.Specials.ToHashSet()); // the very same special gems, kinds kept
        Assert.True(MoveFinder.HasLegalMove(b.Board._arrayOfShapes, 3, false));
        Assert.False(MoveFinder.HasRun(b.Board._arrayOfShapes, 3));
        b.Step();
        Assert.Empty(b.Combos);
        Assert.False(b.Board.isShuffling);
    }

    static string Layout(BoardHarness b) =>
        string.Join(" ", Enumerable.Range(0, b.Width).SelectMany(x => Enumerable.Range(0, b.Height).Select(y => $"{b[x, y].color}{b[x, y].type}")));

    static string ShuffledWith(int seed)
    {
        using var b = BoardHarness.FromPicture(seed, System.Numerics.Quaternion.Identity, Stuck);
        b.Publish(TKGameEvent.GameType.Start);
        b.Step();
        Assert.True(World.RunUntil(() => !b.Board.isShuffling, maxSeconds: 3f));
        return Layout(b);
    }

    [Fact]
    public void The_same_seed_gives_the_same_shuffle()
    {
        Assert.Equal(ShuffledWith(11), ShuffledWith(11));
        Assert.NotEqual(ShuffledWith(11), ShuffledWith(12));
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("time-over")]
    [InlineData("last pang")]
    public void No_shuffle_outside_play(string phase)
    {
        using var b = BoardHarness.FromPicture(Stuck);
        switch (phase)
        {
            case "time-over":
                b.Publish(TKGameEvent.GameType.Start);
                b.Publish(TKGameEvent.GameType.TimeOut);
                break;
            case "last pang":
                b.Publish(TKGameEvent.GameType.Start);
                b.Publish(TKGameEvent.GameType.TimeOut);
                b.Publish(TKGameEvent.GameType.LastPang);
                break;
        }
        World.RunFor(2f);
        Assert.False(b.Board.isShuffling);
        Assert.Equal(0, b.Board.shuffleCount);
        if (phase == "last pang") Assert.Equal(GameState.Finish, b.Board.state); // the stuck board simply ends the round
    }

    [Fact]
    public void A_board_that_cannot_have_a_move_is_left_alone_with_one_warning()
    {
        using var b = BoardHarness.FromPicture("R G", "B Y");
        b.Publish(TKGameEvent.GameType.Start);
        World.RunFor(1f);
        Assert.False(b.Board.isShuffling);
        Assert.Equal(1, b.Log.Count("No moves left and no arrangement of the gems has one"));
    }

    [Fact]
    public void The_round_clock_stands_still_while_the_board_shuffles()
    {
        using var round = new RoundScene();
        round.Load("Game");
        var board = RoundScene.Find<Main>();
        var timer = RoundScene.Find<TimeManager>();
        // Lay the stuck colours (the steps of the pattern above, over the whole 7 x 7 board) before play starts.
        var grid = board._arrayOfShapes;
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 7; y++)
            {
                EngineObject.DestroyImmediate(grid[x, y].gameObject);
                var template = board._listOfGems[(x + 2 * y) % 6];
                grid[x, y] = EngineObject.Instantiate(template, new System.Numerics.Vector3(x, y, 0), System.Numerics.Quaternion.Identity);
                grid[x, y].setPos(x, y);
            }
        }
        Assert.True(World.RunUntil(() => board.isShuffling, maxSeconds: 10f));
        float atStart = timer.secondsLeft;
        Assert.True(atStart > 59f);
        double began = Time.timeAsDouble;
        Assert.True(World.RunUntil(() => !board.isShuffling, maxSeconds: 3f));
        Assert.True(Time.timeAsDouble - began >= Main.ShuffleHoldSeconds + Main.ShuffleFlightSeconds);
        // The frame in which the board is back in play counts, as any frame of play does.
        Assert.InRange(atStart - timer.secondsLeft, 0f, 1f / 60f + 1e-4f);
        World.RunFor(0.5f);
        Assert.True(timer.secondsLeft < atStart - 0.4f);
        Assert.False(board.shuffleText!.gameObject.activeSelf);
    }
}
