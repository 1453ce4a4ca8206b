using com.tovikar;

namespace Gemfall.Game.Tests.Board;

/// <summary>The search for a move on a settled board, checked against every swap tried through the board's own rules.</summary>
[Collection("World")]
public class MoveSearchTests
{
    /// <summary>Every swap of neighbours tried on the real board: exchange, detect with the pair as the player's, undo.</summary>
    static List<BoardMove> BruteForceMoves(BoardHarness b, bool diagonal)
    {
        var grid = b.Board._arrayOfShapes;
        var moves = new List<BoardMove>();
        var offsets = diagonal ? new[] { (1, 0), (0, 1), (1, 1), (1, -1) } : new[] { (1, 0), (0, 1) };
        for (int x = 0; x < b.Width; x++)
        {
            for (int y = 0; y < b.Height; y++)
            {
                foreach (var (dx, dy) in offsets)
                {
                    int bx = x + dx, by = y + dy;
                    if (bx >= b.Width || by < 0 || by >= b.Height) continue;
                    // A rainbow swap may turn gems into the partner's kind: put the kinds back afterwards.
                    var kinds = grid.Cast<Gem>().Select(g => g.type).ToArray();
                    Exchange(grid, x, y, bx, by);
                    bool matched = b.Board.getMatchData(grid, grid[bx, by], grid[x, y]).matches.Count > 0;
                    Exchange(grid, x, y, bx, by);
                    int i = 0;
                    foreach (var g in grid.Cast<Gem>()) g.type = kinds[i++];
                    if (matched) moves.Add(new BoardMove(x, y, bx, by));
                }
            }
        }
        return moves;
    }

    static void Exchange(Gem[,] grid, int ax, int ay, int bx, int by)
    {
        (grid[ax, ay], grid[bx, by]) = (grid[bx, by], grid[ax, ay]);
        grid[ax, ay].setPos(ax, ay);
        grid[bx, by].setPos(bx, by);
    }

    /// <summary>A random picture with no run: few colours and small sizes make boards without moves common too.</summary>
    static string[] RandomSettledPicture(Random random)
    {
        int w = random.Next(2, 8), h = random.Next(2, 8), colours = random.Next(3, 7);
        const string letters = "GPYORB";
        var cells = new string[w, h];
        var colour = new int[w, h];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                int c;
                do c = random.Next(colours);
                while ((x >= 2 && colour[x - 1, y] == c && colour[x - 2, y] == c) || (y >= 2 && colour[x, y - 1] == c && colour[x, y - 2] == c));
                colour[x, y] = c;
                int kind = random.Next(40);
                cells[x, y] = kind switch
                {
                    0 => letters[c] + "h",
                    1 => letters[c] + "v",
                    2 => letters[c] + "p",
                    _ => letters[c].ToString(),
                };
            }
        }
        // A rainbow now and then; it lines up with nothing but other rainbows, which it is kept apart from.
        if (random.Next(4) == 0)
        {
            int x = random.Next(w), y = random.Next(h);
            colour[x, y] = -1;
            cells[x, y] = "*";
        }
        return Enumerable.Range(0, h).Reverse().Select(y => string.Join(' ', Enumerable.Range(0, w).Select(x => cells[x, y]))).ToArray();
    }

    [Fact]
    public void The_search_agrees_with_every_swap_tried_through_the_rules_on_random_boards_with_special_gems()
    {
        var random = new Random(2024);
        int withMove = 0, without = 0, diagonalBoards = 0;
        for (int n = 0; n < 250; n++)
        {
            var picture = RandomSettledPicture(random);
            bool diagonal = n % 5 == 0;
            using var b = BoardHarness.FromPicture(picture);
            b.Board._canTransitDiagonally = diagonal;
            var grid = b.Board._arrayOfShapes;
            Assert.False(MoveFinder.HasRun(grid, 3), string.Join(" / ", picture));

            var truth = BruteForceMoves(b, diagonal);
            bool found = MoveFinder.HasLegalMove(grid, 3, diagonal);
            Assert.True(truth.Count > 0 == found, $"search says {found}, the rules {truth.Count} moves: {string.Join(" / ", picture)}");
            Assert.Equal(found, MoveFinder.TryFindBestMove(grid, 3, diagonal, out var best));
            if (found) Assert.Contains(best, truth);
            if (found) withMove++; else without++;
            if (diagonal) diagonalBoards++;
        }
        // Both answers must have been put to the test.
        Assert.True(withMove > 50 && without > 20, $"{withMove} boards with a move, {without} without");
        Assert.True(diagonalBoards > 0);
    }

    [Theory]
    // the yellow at (2,0) goes up to line up with the two on the left of row 1
    [InlineData(new[] { "G P R B", "Y Y O P", "R B Y G" }, true)]
    // two special gems side by side swap as a move without any run
    [InlineData(new[] { "Yh Pp", "B G", "P Y" }, true)]
    // a rainbow swaps with anything
    [InlineData(new[] { "G *", "B P" }, true)]
    // the colours step along: no two of a colour are close enough to line up
    [InlineData(new[] { "Y O R B G P", "G P Y O R B", "R B G P Y O", "Y O R B G P", "G P Y O R B" }, false)]
    // the same with special gems kept apart
    [InlineData(new[] { "Y O Rh B G P", "G P Y O R B", "R B G P Y O", "Y O R B G Pv", "Gp P Y O R B" }, false)]
    public void Known_boards(string[] picture, bool hasMove)
    {
        using var b = BoardHarness.FromPicture(picture);
        Assert.Equal(hasMove, MoveFinder.HasLegalMove(b.Board._arrayOfShapes, 3, false));
    }

    [Fact]
    public void The_hint_prefers_a_move_that_makes_a_special_gem_over_a_longer_list_of_plain_runs()
    {
        // The red at (2,1) moving down lines up four reds (a line gem); the yellow swap on the right makes three.
        using var b = BoardHarness.FromPicture(
            "G B G B O Y",
            "B G R B Y O",
            "R R G R P Y");
        Assert.True(MoveFinder.TryFindBestMove(b.Board._arrayOfShapes, 3, false, out var best));
        Assert.Equal(new BoardMove(2, 0, 2, 1), best);
    }
}
