/*
 * Plays swipes and taps on picture boards and checks the selection, the exchange, the special gem
 * that results and the undoing of a swap that lines nothing up. A swap goes through two stages:
 * the grid changes at once and two tweens start, then the first frame after the tweens looks for a
 * run and either clears it or starts the swap back. The tests therefore run RunWhileAnimating
 * before the step that decides. Pointer input counts only in play, so Start has to be published
 * first.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>Swaps made with the pointer: where their special gem appears, refusals, and the swap-back.</summary>
[Collection("World")]
public class SwapTests
{
    const float Swipe = 40f; // pixels: well short of a cell, direction is all that counts

    /// <summary>
    /// Each row gives a name, the picture, the pressed cell, the swipe in pixels, and the expected
    /// kind and cell of the special gem. y counts up from the bottom row, so a negative vertical
    /// swipe moves a gem down. The first two rows make the same swap from either side: the red at
    /// (1, 2) pulled down or the yellow at (1, 1) pushed up both put the special gem at (1, 1).
    /// </summary>
    public static TheoryData<string, string[], int, int, float, float, GemType, int, int> SwapShapes => new()
    {
        { "moved gem completes four across", [
            "- - - - - -",
            "- R - - - -",
            "R Y R R - -",
            "- - - - - -"], 1, 2, 0, -Swipe, GemType.HorizontalGem, 1, 1 },
        { "partner gem completes four across", [
            "- - - - - -",
            "- R - - - -",
            "R Y R R - -",
            "- - - - - -"], 1, 1, 0, Swipe, GemType.HorizontalGem, 1, 1 },
        { "moved gem completes four up", [
            "- - - -",
            "- R - -",
            "- R - -",
            "- Y R -",
            "- R - -"], 2, 1, -Swipe, 0, GemType.VerticalGem, 1, 1 },
        { "moved gem completes five across (it can only fill the middle)", [
            "- - - - - -",
            "- - R - - -",
            "R R Y R R -",
            "- - - - - -"], 2, 2, 0, -Swipe, GemType.RainbowGem, 2, 1 },
        { "moved gem closes an L: blast gem at the corner", [
            "- - - - -",
            "- R - - -",
            "- R - - -",
            "R Y R R -",
            "- - - - -"], 0, 1, Swipe, 0, GemType.PopGem, 1, 1 },
    };

    /// <summary>
    /// The special gem belongs where the swapped gem completed the shape, not at a fixed place in
    /// the run. In the "four up" case the reds fill rows 0 to 3 and the gem appears at y = 1, where
    /// the red came in, while an unswapped column of four puts it third from the bottom.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwapShapes))]
    public void A_swap_makes_its_special_gem_where_the_gem_of_that_colour_went(
        string name, string[] picture, int x, int y, float dx, float dy, GemType special, int sx, int sy)
    {
        using var b = BoardHarness.FromPicture(picture);
        b.Publish(TKGameEvent.GameType.Start);
        b.Step();
        // The picture must hold no run of its own, or the single combo checked below could not be
        // put down to the swap.
        Assert.Empty(b.Combos);

        b.Swipe(x, y, dx, dy);
        Assert.True(Tweens.isTweening, $"{name}: the swap animates");
        b.RunWhileAnimating();
        // The position has to be read before the falls move anything: in the "four up" case the
        // cell below is cleared too, so the new gem would drop from y = 1 to y = 0.
        b.StepFrozen();

        Assert.Single(b.Combos);
        var made = Assert.Single(b.Specials);
        Assert.Equal(special, made.type);
        var p = made.transform.position;
        Assert.Equal((sx, sy), ((int)p.X, (int)p.Y));
        Assert.Null(b.Board.firstSelected);
        Assert.Null(b.Board.secondSelected);
        b.AssertConsistent();
    }

    /// <summary>
    /// Follows one fruitless swap from start to end: the grid and the gems' own x and y change at
    /// the swipe, the transforms arrive 0.25 s later, and the next frame puts everything back.
    /// </summary>
    [Fact]
    public void A_swipe_swaps_neighbours_in_a_quarter_second_with_local_position_tweens()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- R Y -",
            "- - - -");
        b.Publish(TKGameEvent.GameType.Start);
        var red = b[1, 1];
        var yellow = b[2, 1];
        b.Swipe(1, 1, Swipe, 0);

        Assert.Same(yellow, b[1, 1]);
        Assert.Same(red, b[2, 1]);
        Assert.Equal((2, 1), (red.x, red.y));
        Assert.Equal((1, 1), (yellow.x, yellow.y));
        // One tween for each of the two gems, and none for the rest of the board.
        Assert.Equal(2, Tweens.playingCount);

        // 0.25 s of motion; the swap-back (nothing lines up) starts in the first frame after it.
        World.RunFor(0.2f);
        Assert.True(Tweens.isTweening);
        b.RunWhileAnimating();
        Assert.Equal(new Vector3(2, 1, 0), red.transform.position);
        b.Step();
        // The swap back works like the swap itself: the grid is restored at once, while the gems
        // still have to travel.
        Assert.Same(red, b[1, 1]);
        Assert.True(Tweens.isTweening);
        b.Settle();
        Assert.Equal(new Vector3(1, 1, 0), red.transform.position);
        Assert.Equal(new Vector3(2, 1, 0), yellow.transform.position);
        Assert.Empty(b.Combos);
        Assert.Null(b.Board.firstSelected);
    }

    /// <summary>
    /// Moving a line gem is not enough to fire it. Rh goes to (2, 1) and back; had it fired, its
    /// row would show up in ClearedSince.
    /// </summary>
    [Fact]
    public void A_swap_without_a_run_is_undone_without_a_combo_even_with_a_line_gem()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- Rh Y - -",
            "- - - - -");
        b.Publish(TKGameEvent.GameType.Start);
        var before = b.Snapshot();
        b.Swipe(1, 1, Swipe, 0);
        b.Settle();

        Assert.Empty(b.Combos);
        Assert.Empty(b.ClearedSince(before));
        // Compares the gems one by one in grid order, so each must be the same object in the same
        // cell as before.
        Assert.Equal(before.Cast<Gem>(), b.Gems);
        // A refused swap is silent as well: no sound has been played.
        Assert.Equal(0, Audio.playedCount);
        b.AssertConsistent();
    }

    /// <summary>
    /// The first tap only selects; the second makes the swap. The red from (1, 2) then stands
    /// between the reds at (0, 1) and (2, 1), a run of 3.
    /// </summary>
    [Fact]
    public void Two_taps_on_neighbours_swap_them_and_the_first_tap_shows_the_marker()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- R - - -",
            "R Y R - -",
            "- - - - -");
        b.Publish(TKGameEvent.GameType.Start);
        b.Tap(1, 2);
        Assert.Same(b[1, 2], b.Board.firstSelected);
        var marker = b.Board.currentIndicator;
        Assert.NotNull(marker);
        Assert.Equal(new Vector3(1, 2, -1), marker!.transform.position);
        Assert.False(Tweens.isTweening);

        b.Tap(1, 1);
        // The marker goes with the second tap, before the swap has finished moving, and its object
        // is destroyed rather than hidden.
        Assert.Null(b.Board.currentIndicator);
        Assert.False(EngineObject.Alive(marker));
        b.RunWhileAnimating();
        b.StepFrozen();
        Assert.Equal([3], b.Combos);
    }

    /// <summary>
    /// From (1, 1), the first pair is one step off on both axes and the second two steps along the
    /// row; a legal pair here differs by one step on one axis.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Refusals => new()
    {
        { "diagonal neighbours", 1, 1, 2, 2 },
        { "two cells apart", 1, 1, 3, 1 },
    };

    /// <summary>
    /// A refused second tap does not become the new first selection: both selections and the marker
    /// are cleared, so the player starts over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_pair_that_is_not_side_by_side_is_refused_and_deselected(string name, int x1, int y1, int x2, int y2)
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- - - - -",
            "- - - - -",
            "- - - - -");
        b.Publish(TKGameEvent.GameType.Start);
        var before = b.Snapshot();
        b.Tap(x1, y1);
        b.Tap(x2, y2);

        Assert.False(Tweens.isTweening, name);
        Assert.Null(b.Board.firstSelected);
        Assert.Null(b.Board.secondSelected);
        Assert.Null(b.Board.currentIndicator);
        Assert.Equal(before.Cast<Gem>(), b.Gems);
    }

    /// <summary>
    /// With _canTransitDiagonally set, the pair (1, 1) and (2, 2) that is refused above is
    /// exchanged. The check comes right after the tap, so it covers the exchange only and needs no
    /// run.
    /// </summary>
    [Fact]
    public void Diagonal_swaps_are_taken_when_the_board_allows_them()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- - Y - -",
            "- R - - -",
            "- - - - -");
        b.Board._canTransitDiagonally = true;
        b.Publish(TKGameEvent.GameType.Start);
        var red = b[1, 1];
        b.Tap(1, 1);
        b.Tap(2, 2);
        Assert.True(Tweens.isTweening);
        Assert.Same(red, b[2, 2]);
    }

    /// <summary>
    /// A second tap on the selected gem is treated as a swap with itself, not as a deselection.
    /// Both tweens act on the one gem, it lines nothing up, and the usual swap back with two more
    /// tweens ends the selection.
    /// </summary>
    [Fact]
    public void A_gem_swapped_with_itself_moves_in_place_then_back_and_is_deselected()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- R - -",
            "- - - -");
        b.Publish(TKGameEvent.GameType.Start);
        b.Tap(1, 1);
        b.Tap(1, 1);
        Assert.Equal(2, Tweens.playingCount);
        b.RunWhileAnimating();
        b.Step();
        Assert.Equal(2, Tweens.playingCount); // the swap-back
        b.Settle();
        Assert.Empty(b.Combos);
        Assert.Null(b.Board.firstSelected);
        Assert.Equal(new Vector3(1, 1, 0), b[1, 1].transform.position);
    }

    /// <summary>
    /// Selection and marker do not always go together, so this walks through the cases in order,
    /// each step relying on the selection left by the one before.
    /// </summary>
    [Fact]
    public void Swipes_are_lost_while_animating_or_out_of_play_and_off_board_presses_keep_the_selection()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- R Y -",
            "- - - -");
        b.Swipe(1, 1, Swipe, 0); // still Ready
        Assert.False(Tweens.isTweening);
        Assert.Null(b.Board.firstSelected);

        b.Publish(TKGameEvent.GameType.Start);
        // The board has three rows, so y = 2 is the top and there is no cell above to pair with.
        // The swipe then counts as a first selection.
        b.Swipe(1, 2, 0, Swipe); // top row upwards: no neighbour, the gem stays selected
        Assert.Same(b[1, 2], b.Board.firstSelected);
        Assert.NotNull(b.Board.currentIndicator);

        b.Tap(-3, 1); // off the board: the marker goes, the selection stays
        Assert.Null(b.Board.currentIndicator);
        Assert.Same(b[1, 2], b.Board.firstSelected);

        // The gem at (3, 0) is two columns and two rows away from the selected (1, 2), so the pair
        // is refused and the old selection is dropped with it.
        b.Swipe(3, 0, -Swipe, -Swipe); // a swipe on another gem pairs it with the selected one: too far apart
        Assert.Null(b.Board.firstSelected);
        Assert.False(Tweens.isTweening);
    }
}
