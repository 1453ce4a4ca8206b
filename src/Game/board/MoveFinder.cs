namespace com.tovikar;

/// <summary>
/// Looks for swaps that the board's rules take as a move: one that lines up a run, two special gems
/// swapped with each other, or a rainbow gem with any gem. It reads the grid into two small stack
/// buffers (colour and kind per cell, in the grid's column-by-column order) and allocates nothing,
/// since the board asks each time it settles.
/// </summary>
public static class MoveFinder
{
    internal const byte Plain = 0, Special = 1, Rainbow = 2, Hole = 3;

    /// <summary>The largest board whose buffers live on the stack; larger ones are rare enough to allocate.</summary>
    const int StackCells = 1024;

    /// <summary>True when some swap of neighbours counts as a move. Meant for a settled board (no run on it).</summary>
    public static bool HasLegalMove(Gem[,] grid, int matchCount, bool diagonal)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1), n = w * h;
        Span<sbyte> colors = n <= StackCells ? stackalloc sbyte[n] : new sbyte[n];
        Span<byte> kinds = n <= StackCells ? stackalloc byte[n] : new byte[n];
        Read(grid, colors, kinds);
        return Search(colors, kinds, w, h, matchCount, diagonal, best: false, out _);
    }

    /// <summary>The move worth showing: one that makes a special gem, else the longest run; first in grid order on a tie.</summary>
    public static bool TryFindBestMove(Gem[,] grid, int matchCount, bool diagonal, out BoardMove move)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1), n = w * h;
        Span<sbyte> colors = n <= StackCells ? stackalloc sbyte[n] : new sbyte[n];
        Span<byte> kinds = n <= StackCells ? stackalloc byte[n] : new byte[n];
        Read(grid, colors, kinds);
        return Search(colors, kinds, w, h, matchCount, diagonal, best: true, out move);
    }

    /// <summary>True when a run of <paramref name="matchCount"/> or more stands on the board.</summary>
    public static bool HasRun(Gem[,] grid, int matchCount)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1), n = w * h;
        Span<sbyte> colors = n <= StackCells ? stackalloc sbyte[n] : new sbyte[n];
        Span<byte> kinds = n <= StackCells ? stackalloc byte[n] : new byte[n];
        Read(grid, colors, kinds);
        return HasRun(colors, w, h, matchCount);
    }

    /// <summary>Colour and kind of every cell; a placeholder gets colour -1, which lines up with nothing.</summary>
    internal static void Read(Gem[,] grid, Span<sbyte> colors, Span<byte> kinds)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var g = grid[x, y];
                int i = x * h + y;
                byte kind = g.type switch
                {
                    GemType.Normal => Plain,
                    GemType.RainbowGem => Rainbow,
                    GemType.Empty => Hole,
                    _ => Special,
                };
                kinds[i] = kind;
                colors[i] = kind == Hole ? (sbyte)-1 : (sbyte)g.color;
            }
        }
    }

    internal static bool Search(Span<sbyte> colors, ReadOnlySpan<byte> kinds, int w, int h, int need, bool diagonal, bool best, out BoardMove move)
    {
        move = default;
        int bestScore = 0;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                int i = x * h + y;
                // Right, up, and with diagonal swaps the two cells to the right that touch by a corner:
                // every unordered pair of neighbours is met exactly once.
                for (int k = 0; k < 4; k++)
                {
                    int dx, dy;
                    switch (k)
                    {
                        case 0: dx = 1; dy = 0; break;
                        case 1: dx = 0; dy = 1; break;
                        case 2: if (!diagonal) continue; dx = 1; dy = 1; break;
                        default: if (!diagonal) continue; dx = 1; dy = -1; break;
                    }
                    int bx = x + dx, by = y + dy;
                    if (bx >= w || by < 0 || by >= h) continue;
                    int score = Score(colors, kinds, w, h, need, i, bx * h + by, best);
                    if (score <= bestScore) continue;
                    move = new BoardMove(x, y, bx, by);
                    if (!best) return true;
                    bestScore = score;
                }
            }
        }
        return bestScore > 0;
    }

    /// <summary>0 when the swap of cells i and j is no move; otherwise how good it is (only ranked when <paramref name="rank"/>).</summary>
    static int Score(Span<sbyte> colors, ReadOnlySpan<byte> kinds, int w, int h, int need, int i, int j, bool rank)
    {
        byte ki = kinds[i], kj = kinds[j];
        if (ki == Hole || kj == Hole) return 0;
        if (ki == Rainbow || kj == Rainbow) return 400;
        if (ki == Special && kj == Special) return 300;
        sbyte ci = colors[i], cj = colors[j];
        if (ci == cj) return 0; // the board looks the same after it

        colors[i] = cj;
        colors[j] = ci;
        int score;
        if (!rank)
        {
            score = RunThrough(colors, w, h, need, i) || RunThrough(colors, w, h, need, j) ? 1 : 0;
        }
        else
        {
            score = Math.Max(RunScore(colors, w, h, need, i), RunScore(colors, w, h, need, j));
        }
        colors[i] = ci;
        colors[j] = cj;
        return score;
    }

    static bool RunThrough(ReadOnlySpan<sbyte> colors, int w, int h, int need, int i)
    {
        Lengths(colors, w, h, i, out int across, out int up);
        return across >= need || up >= need;
    }

    /// <summary>A run through cell i scores its length, plus 100 for each grade of special gem it would make.</summary>
    static int RunScore(ReadOnlySpan<sbyte> colors, int w, int h, int need, int i)
    {
        Lengths(colors, w, h, i, out int across, out int up);
        if (across < need) across = 0;
        if (up < need) up = 0;
        int longest = Math.Max(across, up);
        if (longest == 0) return 0;
        int grade = longest >= 5 ? 3 : across >= 3 && up >= 3 ? 2 : longest == 4 ? 1 : 0;
        return grade * 100 + longest;
    }

    static void Lengths(ReadOnlySpan<sbyte> colors, int w, int h, int i, out int across, out int up)
    {
        sbyte c = colors[i];
        int x = i / h, y = i - x * h;
        across = 1;
        for (int a = x - 1; a >= 0 && colors[a * h + y] == c; a--) across++;
        for (int a = x + 1; a < w && colors[a * h + y] == c; a++) across++;
        up = 1;
        for (int b = y - 1; b >= 0 && colors[i - y + b] == c; b--) up++;
        for (int b = y + 1; b < h && colors[i - y + b] == c; b++) up++;
    }

    internal static bool HasRun(ReadOnlySpan<sbyte> colors, int w, int h, int need)
    {
        for (int y = 0; y < h; y++)
        {
            int length = 0;
            for (int x = 0; x < w; x++)
            {
                sbyte c = colors[x * h + y];
                length = c >= 0 && x > 0 && colors[(x - 1) * h + y] == c ? length + 1 : 1;
                if (c >= 0 && length >= need) return true;
            }
        }
        for (int x = 0; x < w; x++)
        {
            int length = 0;
            for (int y = 0; y < h; y++)
            {
                sbyte c = colors[x * h + y];
                length = c >= 0 && y > 0 && colors[x * h + y - 1] == c ? length + 1 : 1;
                if (c >= 0 && length >= need) return true;
            }
        }
        return false;
    }
}
