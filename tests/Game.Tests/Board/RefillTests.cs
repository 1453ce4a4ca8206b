/*
 * Clears gems on picture boards and checks how columns close up, where new gems start, and where
 * everything comes to rest. Each test publishes Start and calls StepFrozen, after which the grid
 * already holds the final arrangement while the transforms are still at the start of their falls.
 * That gap lets a test compare a gem's cell with its position before running time on.
 * AssertConsistent closes the tests that follow a board through its falls.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>Gravity and refill: gems close up in their column, new ones fall in from two rows above the top.</summary>
[Collection("World")]
public class RefillTests
{
    [Fact]
    public void One_gem_cleared_at_the_bottom_drops_its_column_by_one_and_refills_the_top()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- - - - -",
            "- - - - -",
            "R R R - -");
        int h = b.Height;
        // The gems above the one to be cleared are kept by reference, because Assert.Same must
        // show that the same objects moved down and were not replaced by equal ones.
        var column = Enumerable.Range(1, h - 1).Select(y => b[0, y]).ToArray();
        var untouched = Enumerable.Range(0, h).Select(y => b[4, y]).ToArray();
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();

        // With h = 4, the gems from rows 1 to 3 are now in rows 0 to 2, which leaves row 3 for the
        // one new gem.
        for (int y = 0; y < h - 1; y++) Assert.Same(column[y], b[0, y]);
        var fresh = b[0, h - 1];
        Assert.DoesNotContain(fresh, column);
        Assert.Equal(GemType.Normal, fresh.type);
        // The top row is y = h - 1 = 3, so a start at h + 1 = 5 is two rows above it.
        Assert.Equal(new Vector3(0, h + 1, 0), fresh.transform.position);
        for (int y = 0; y < h; y++) Assert.Same(untouched[y], b[4, y]);

        // Every gem of the grid falls, the still ones only to depth -1, for 0.4 s.
        Assert.Equal(b.Width * h, Tweens.playingCount);
        // 0.38 s and then 0.43 s in total bracket the 0.4 s fall.
        World.RunFor(0.38f);
        Assert.True(Tweens.isTweening);
        World.RunFor(0.05f);
        Assert.False(Tweens.isTweening);
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < h; y++)
                Assert.Equal(new Vector3(x, y, -1), b[x, y].transform.position);
        b.AssertConsistent();
    }

    [Fact]
    public void A_column_cleared_whole_refills_from_one_point_and_a_new_special_gem_drops_with_its_column()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - - -",
            "- - - - - -",
            "- O - - - -",
            "- O - - - -",
            "R Rv R - - -",
            "- O - - - -");
        // The red run fires the line gem, which takes the whole of column 1.
        int h = b.Height;
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();

        // The run has 3 gems and the column 6, with the line gem in both: 3 + 6 - 1 = 8.
        Assert.Equal([3 + h - 1], b.Combos);
        // All six new gems start at the same point (1, 7), not stacked one above another, though
        // each already has its own cell.
        for (int y = 0; y < h; y++) Assert.Equal(new Vector3(1, h + 1, 0), b[1, y].transform.position);
        b.AssertConsistent();
    }

    /// <summary>
    /// Four yellows in a column, with no swap to say where the special gem belongs, fix the default
    /// place: y = 3 out of rows 1 to 4.
    /// </summary>
    [Fact]
    public void A_cascade_special_gem_falls_with_its_column_and_a_refill_run_is_resolved_after_the_fall()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- Y - -",
            "- Y - -",
            "- Y - -",
            "- Y - -",
            "- - - -");
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();
        var made = Assert.Single(b.Specials);
        Assert.Equal(new Vector3(1, 3, -1), made.transform.position); // third from the bottom of rows 1..4
        Assert.Equal((1, 1), (made.x, made.y));                       // and two rows lower once the column closes
        // Rows 1 and 2 below the new gem were cleared, so it falls from y = 3 to y = 1, the cell
        // the grid gave it before the fall.
        b.Settle();
        Assert.Equal(new Vector3(1, 1, -1), made.transform.position);
        Assert.Equal(GemType.VerticalGem, b[1, 1].type);
        b.AssertConsistent();
    }

    /// <summary>
    /// The bottom row is cleared, so the new gems end up in row 2 of the three columns. Their
    /// colours are read before the board is disposed, and two boards with seed 11 must agree on all
    /// three.
    /// </summary>
    [Fact]
    public void Refill_is_reproducible_with_a_seed()
    {
        string[] picture = ["- - - -", "- - - -", "R R R -"];
        GemColor[] Run(int seed)
        {
            using var b = BoardHarness.FromPicture(seed, Quaternion.Identity, picture);
            b.Publish(TKGameEvent.GameType.Start);
            b.StepFrozen();
            return [b[0, 2].color, b[1, 2].color, b[2, 2].color];
        }
        Assert.Equal(Run(11), Run(11));
    }
}
