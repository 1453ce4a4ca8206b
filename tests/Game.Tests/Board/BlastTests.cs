/*
 * Plays boards drawn as text and compares the cells that lost their gem with an expected set. Each
 * test builds a BoardHarness, keeps what it needs from the untouched board, publishes Start and
 * then steps the world. Runs already in the picture resolve on the first frame, while swaps need a
 * swipe and the end of its animation first. Coordinates are (x, y) with y counted from the bottom,
 * so the last line of a picture is y 0. The World is static state that the harness resets, which
 * is why each harness is disposed.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>What special gems clear when they fire, alone, by a swap, and in chains.</summary>
[Collection("World")]
public class BlastTests
{
    static IEnumerable<(int, int)> Row(int y, int w) => Enumerable.Range(0, w).Select(x => (x, y));
    static IEnumerable<(int, int)> Column(int x, int h) => Enumerable.Range(0, h).Select(y => (x, y));
    /// <summary>
    /// Both corners are included: Block(0, 0, 1, 1) yields four cells.
    /// </summary>
    static IEnumerable<(int, int)> Block(int x0, int y0, int x1, int y1) =>
        from x in Enumerable.Range(x0, x1 - x0 + 1) from y in Enumerable.Range(y0, y1 - y0 + 1) select (x, y);

    /// <summary>
    /// Expected cells are unions, and the set drops the overlaps. In the first row the run gives
    /// (1,0), (1,1), (1,2) and the line gem gives the five cells of y 1; they share (1,1), so seven
    /// cells clear. In the chain with the column blast, two run ends, five row cells and four
    /// column cells share (3,1), which makes ten.
    /// </summary>
    public static TheoryData<string, string[], HashSet<(int, int)>> RunFired => new()
    {
        { "line gem across in a run up: its row", [
            "- - - - -",
            "- R - - -",
            "- Rh - - -",
            "- R - - -"], [.. Column(1, 4).Where(c => c.Item2 <= 2), .. Row(1, 5)] },
        { "line gem up in a run across: its column", [
            "- - - - -",
            "- - - - -",
            "R Rv R - -",
            "- - - - -"], [.. Row(1, 5).Where(c => c.Item1 <= 2), .. Column(1, 4)] },
        { "blast gem in a corner: three neighbours", [
            "- - - - -",
            "- - - - -",
            "- - - - -",
            "Rp R R - -"], [.. Block(0, 0, 1, 1), (2, 0)] },
        { "blast gem on an edge: five neighbours", [
            "- - - - -",
            "- - - - -",
            "- - - - -",
            "- R Rp R -"], [.. Block(1, 0, 3, 1)] },
        { "blast gem inside: eight neighbours", [
            "- - - - -",
            "- - R - -",
            "- - Rp - -",
            "- - R - -",
            "- - - - -"], [.. Block(1, 1, 3, 3)] },
        { "chain: a row blast at the left edge sets off a column blast", [
            "- - - - -",
            "R - - - -",
            "Rh - - Bv -",
            "R - - - -"], [(0, 0), (0, 2), .. Row(1, 5), .. Column(3, 4)] },
        { "chain: a row blast reaching a rainbow clears every gem of the row's colour", [
            "- - - Y -",
            "Y - - - -",
            "Yh - * - -",
            "Y - - - Y"], [.. Row(1, 5), (0, 0), (0, 2), (3, 3), (4, 0)] },
        { "a run of rainbows clears only the rainbows", [
            "- - - - *",
            "- - - - -",
            "* * * - -",
            "- - - - -"], [(0, 1), (1, 1), (2, 1), (4, 3)] },
    };

    [Theory]
    [MemberData(nameof(RunFired))]
    public void A_special_gem_in_a_run_fires_its_area(string name, string[] picture, HashSet<(int, int)> expected)
    {
        using var b = BoardHarness.FromPicture(picture);
        // Taken before Start, because the step puts other gems into the cleared cells and only the
        // old references show which ones went.
        var before = b.Snapshot();
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();

        var cleared = b.ClearedSince(before);
        Assert.True(expected.SetEquals(cleared), $"{name}: cleared {string.Join(" ", cleared.OrderBy(c => c))}");
        // A single combo entry means that the run and all it sets off resolve together, with a
        // cell hit by two blasts counted once.
        Assert.Equal([expected.Count], b.Combos);
        b.AssertConsistent();
    }

    /// <summary>
    /// The numbers after the picture are the swiped cell and the swipe in pixels, here 40 to the
    /// right. Areas are centred where the gems stand after the swap: the blast gem drawn at (2,1)
    /// moves to (1,1) and so clears Block(0, 0, 2, 2). Cleared cells, however, are named by where a
    /// gem stood before the swap, which is why the rainbow with a line gem also lists (2,2), the
    /// partner's old cell.
    /// </summary>
    public static TheoryData<string, string[], int, int, float, float, HashSet<(int, int)>> SwapFired => new()
    {
        { "two blast gems side by side: the union of their blocks", [
            "- - - - -",
            "- - - - -",
            "- Rp Yp - -",
            "- - - - -"], 1, 1, 40, 0, [.. Block(0, 0, 3, 2)] },
        { "a line gem swapped with a blast gem: both areas", [
            "- - - - -",
            "- - - - -",
            "- Rh Yp - -",
            "- - - - -"], 1, 1, 40, 0, [.. Row(1, 5), .. Block(0, 0, 2, 2)] },
        { "a rainbow with an ordinary gem: that colour", [
            "Y - - - Y",
            "- * Y - -",
            "- - - Y -",
            "Y - - - -"], 1, 2, 40, 0, [(0, 3), (4, 3), (1, 2), (2, 2), (3, 1), (0, 0)] },
        { "a rainbow with a line gem: every ordinary gem of its colour becomes one and fires (the partner now stands in column 1)", [
            "- - - - - -",
            "P - - - - -",
            "- * Pv - - -",
            "- - - - P -",
            "- - - - - -"], 1, 2, 40, 0, [.. Column(0, 5), .. Column(1, 5), (2, 2), .. Column(4, 5)] },
        { "two rainbows: the whole board, specials included", [
            "- - Rh -",
            "- * * -",
            "Bp - - -"], 1, 1, 40, 0, [.. Block(0, 0, 3, 2)] },
    };

    [Theory]
    [MemberData(nameof(SwapFired))]
    public void A_special_swap_fires_at_once(string name, string[] picture, int x, int y, float dx, float dy, HashSet<(int, int)> expected)
    {
        using var b = BoardHarness.FromPicture(picture);
        var before = b.Snapshot();
        b.Publish(TKGameEvent.GameType.Start);
        b.Swipe(x, y, dx, dy);
        // The swap has to finish moving before the board detects again; the frozen step after it
        // is that detection frame.
        b.RunWhileAnimating();
        b.StepFrozen();

        var cleared = b.ClearedSince(before);
        Assert.True(expected.SetEquals(cleared), $"{name}: cleared {string.Join(" ", cleared.OrderBy(c => c))}");
        Assert.Equal([expected.Count], b.Combos);
        Assert.Empty(b.Log.StartingWith("Special Gems : ")); // special swaps never create special gems
        b.AssertConsistent();
    }

    [Fact]
    public void The_rainbow_copy_logs_once_per_converted_gem_and_gives_it_the_partners_picture()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - - -",
            "P - - - - -",
            "- * Pv - - -",
            "- - - - P -",
            "- - - - - -");
        // The two lone purple gems and the partner's sprite are fetched now, since after the blast
        // these cells hold other gems.
        var converted = new[] { b[0, 3], b[4, 1] };
        var partnerSprite = b[2, 2].GetComponent<SpriteRenderer>()!.sprite;
        b.Publish(TKGameEvent.GameType.Start);
        b.Swipe(1, 2, 40, 0);
        b.RunWhileAnimating();
        b.StepFrozen();

        Assert.Equal(2, b.Log.Count("copy type : VerticalGem"));
        // These gems have left the board but can still be read, because a cleared gem is destroyed
        // only after a delay and the frozen step lets no time pass.
        foreach (var g in converted)
        {
            Assert.Equal(GemType.VerticalGem, g.type);
            Assert.Same(partnerSprite, g.GetComponent<SpriteRenderer>()!.sprite);
        }
    }

    [Fact]
    public void Every_cleared_gem_plays_the_sound_leaves_an_effect_and_is_destroyed_after_a_tenth_of_a_second()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- Y Y Y -",
            "- - - - -");
        var run = new[] { b[1, 1], b[2, 1], b[3, 1] };
        b.Publish(TKGameEvent.GameType.Start);
        // An ordinary step, not a frozen one, as this test measures time from the clearing on.
        b.Step();

        Assert.Equal(3, Audio.playedCount);
        var effects = Object.FindObjectsOfType<MatchEffect>();
        Assert.Equal(3, effects.Count);
        Assert.All(effects, e => Assert.Equal(-2f, e.transform.position.Z));
        Assert.All(run, g => Assert.True(EngineObject.Alive(g)));

        // Two waits of 0.06 s bracket the 0.1 s delay: the gems still live after the first and are
        // gone after the second, at about 0.12 s.
        World.RunFor(0.06f);
        Assert.All(run, g => Assert.True(EngineObject.Alive(g), "still shown for 0.1 s"));
        World.RunFor(0.06f);
        Assert.All(run, g => Assert.False(EngineObject.Alive(g)));
        Assert.Equal(3, Object.FindObjectsOfType<MatchEffect>().Count);

        // Brings the total to at least 1.02 s, just past the effects' one second.
        World.RunFor(0.9f);
        Assert.All(effects, e => Assert.False(EngineObject.Alive(e), "effects live one second"));
    }

    /// <summary>
    /// A nested type wins over System.Object in name lookup, so Object.FindObjectsOfType above
    /// reaches the static method inherited from EngineObject.
    /// </summary>
    sealed class Object : EngineObject;
}
