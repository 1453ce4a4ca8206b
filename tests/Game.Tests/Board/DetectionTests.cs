/*
 * Lets the board find matches in drawn pictures and checks the cleared count, the special gem made
 * and the lines logged. Most tests publish Start and run one frozen step, so that a new gem is
 * seen where it was created, before anything falls. The settled-board test calls getMatchData
 * directly instead and never starts the game. Filler cells form a checker of two colours and add
 * no runs of their own.
 */
using com.tovikar;

namespace Gemfall.Game.Tests.Board;

/// <summary>Runs and shapes found without a swap (as in a cascade): what is cleared and which special gem appears where.</summary>
[Collection("World")]
public class DetectionTests
{
    /// <summary>
    /// After the picture come the cleared count, the special gem's type and colour, and the cell
    /// where it appears; with a null type the last three are not read. A gem shared by two bars
    /// counts once: four across with three up gives 4 + 3 - 1 = 6, and five across with three down
    /// gives 7. Two in a line are no run, so the fourth gem above the middle of three stays. Cells
    /// count from the bottom left, so the T's bar, second of five lines, is at y 3.
    /// </summary>
    public static TheoryData<string, string[], int, GemType?, GemColor, int, int> Shapes => new()
    {
        { "three in a row", [
            "- - - - -",
            "- - - - -",
            "- - - - -",
            "- R R R -",
            "- - - - -"], 3, null, default, 0, 0 },
        { "three with a fourth above the middle", [
            "- - - - -",
            "- - - - -",
            "- - R - -",
            "- R R R -",
            "- - - - -"], 3, null, default, 0, 0 },
        { "four across: third from the left", [
            "- - - - - -",
            "- - - - - -",
            "R R R R - -",
            "- - - - - -"], 4, GemType.HorizontalGem, GemColor.Red, 2, 1 },
        { "four up at the top edge: one below the top", [
            "- Y - -",
            "- Y - -",
            "- Y - -",
            "- Y - -",
            "- - - -",
            "- - - -"], 4, GemType.VerticalGem, GemColor.Yellow, 1, 4 },
        { "five across: rainbow third from the left", [
            "- - - - - - -",
            "- R R R R R -",
            "- - - - - - -"], 5, GemType.RainbowGem, GemColor.None, 3, 1 },
        { "L: blast gem at the corner", [
            "- - - - -",
            "- O - - -",
            "- O - - -",
            "- O O O -",
            "- - - - -"], 5, GemType.PopGem, GemColor.Orange, 1, 1 },
        { "T: blast gem where the bars meet", [
            "- - - - -",
            "- P P P -",
            "- - P - -",
            "- - P - -",
            "- - - - -"], 5, GemType.PopGem, GemColor.Purple, 2, 3 },
        { "cross: blast gem in the middle", [
            "- - - - -",
            "- - R - -",
            "- R R R -",
            "- - R - -",
            "- - - - -"], 5, GemType.PopGem, GemColor.Red, 2, 2 },
        { "four across with three up from its third gem: line gem", [
            "- - - - - -",
            "- - R - - -",
            "- - R - - -",
            "R R R R - -",
            "- - - - - -"], 6, GemType.HorizontalGem, GemColor.Red, 2, 1 },
        { "four across with three up from its leftmost gem: blast gem there", [
            "- - - - - -",
            "R - - - - -",
            "R - - - - -",
            "R R R R - -",
            "- - - - - -"], 6, GemType.PopGem, GemColor.Red, 0, 1 },
        { "five across with three down: rainbow wins over the blast", [
            "- - - - - -",
            "Y Y Y Y Y -",
            "- - Y - - -",
            "- - Y - - -",
            "- - - - - -"], 7, GemType.RainbowGem, GemColor.None, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_clears_its_gems_and_makes_its_special_gem(string name, string[] picture, int cleared, GemType? special, GemColor color, int sx, int sy)
    {
        using var b = BoardHarness.FromPicture(picture);
        var before = b.Snapshot();
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();

        Assert.True(b.Combos.SequenceEqual([cleared]), $"{name}: combos {string.Join(",", b.Combos)}");
        // The cell that receives the special gem counts too, because its old gem is gone: four
        // across clears four cells although one is filled again at once.
        Assert.Equal(cleared, b.ClearedSince(before).Count);
        var specials = b.Specials;
        if (special is null)
        {
            Assert.Empty(specials);
            Assert.Empty(b.Log.StartingWith("Special Gems : "));
        }
        else
        {
            var made = Assert.Single(specials);
            Assert.Equal((special.Value, color), (made.type, made.color));
            // The position is checked rather than the gem's x and y, which may already name the
            // cell it will fall to. In the case at the top edge the gem is made at y 4 while the
            // two cells below it have just been cleared.
            var p = made.transform.position;
            Assert.Equal((sx, sy, -1f), ((int)p.X, (int)p.Y, p.Z));
            Assert.Single(b.Log.StartingWith("Special Gems : "));
        }
        b.AssertConsistent();
    }

    [Fact]
    public void Two_runs_of_four_make_two_records_but_only_the_first_gem()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - - -",
            "Y Y Y Y - -",
            "- - - - - -",
            "R R R R - -",
            "- - - - - -");
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();

        // One creation line per record, in grid order: the red run (row 1) is met before the yellow one.
        Assert.Equal(["0, 1 : 4, 0", "0, 3 : 4, 0"], b.Log.texts.Where(t => t.EndsWith(" : 4, 0")).ToArray());
        // The creation step logs one line for both records; the text is simply what ToString gives
        // for a generic list.
        Assert.Equal("Special Gems : System.Collections.Generic.List`1[com.tovikar.SpecialGem]", Assert.Single(b.Log.StartingWith("Special Gems : ")));
        var made = Assert.Single(b.Specials);
        Assert.Equal((GemType.HorizontalGem, GemColor.Red, 2, 1), (made.type, made.color, made.x, made.y));
        // Both runs clear in full and in one combo, 4 + 4, even though the yellow one leaves no
        // special gem.
        Assert.Equal([8], b.Combos);
    }

    [Fact]
    public void A_settled_board_finds_nothing_and_a_gem_with_itself_never_matches()
    {
        using var b = BoardHarness.FromPicture(
            "- - - -",
            "- R R R",
            "- - - -");
        // The gem at (1,1) belongs to the red run, so the empty result comes from passing it as
        // both swap partners; the same board with two nulls finds the three reds.
        var md = b.Board.getMatchData(b.Board._arrayOfShapes, b[1, 1], b[1, 1]);
        Assert.Empty(md.matches);
        md = b.Board.getMatchData(b.Board._arrayOfShapes, null, null);
        Assert.Equal(3, md.matches.Count);

        // Replacing the middle red leaves single reds at x 1 and x 3, so no run remains.
        b.Put(2, 1, "Y");
        md = b.Board.getMatchData(b.Board._arrayOfShapes, null, null);
        Assert.Empty(md.matches);
        Assert.Empty(md.specialGems);
    }

    [Fact]
    public void A_missing_template_logs_and_creates_nothing_while_the_run_still_clears()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - - -",
            "P P P P - -",
            "- - - - - -");
        // Only the purple horizontal template is taken out, the one a purple run of four across
        // needs. This happens before Start, so the lookup during the step meets the gap.
        b.Board._listOfSpecialGems = b.Board._listOfSpecialGems.Where(g => !(g.color == GemColor.Purple && g.type == GemType.HorizontalGem)).ToArray();
        b.Publish(TKGameEvent.GameType.Start);
        b.StepFrozen();

        Assert.Equal([4], b.Combos);
        Assert.Empty(b.Specials);
        // The failed lookup is logged as one error and does not stop the step, so the four gems
        // still clear.
        var error = Assert.Single(b.Log.At(Gemfall.Engine.LogLevel.Error));
        Assert.EndsWith("Purple, type : HorizontalGem", error);
        // The cell meant for the special gem must be refilled like the others, not left empty.
        b.AssertConsistent();
    }
}
