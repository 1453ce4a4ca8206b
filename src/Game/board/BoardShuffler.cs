using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Deals the gems of a stuck board out again: the same gems (special ones keep their kind) in new
/// cells, with no run standing and at least one move. Every draw comes from the engine's seeded
/// random source in a fixed order, so a seed and the same inputs give the same shuffle.
/// </summary>
public static class BoardShuffler
{
    /// <summary>Deals tried before giving up; a deal fails only when the colours leave almost no room.</summary>
    public const int MaxDeals = 100;

    /// <summary>
    /// Rearranges the grid in place (the gems' x and y follow); false, with the grid untouched, when
    /// no deal within <see cref="MaxDeals"/> had a move and no run.
    /// </summary>
    public static bool Shuffle(Gem[,] grid, int matchCount, bool diagonal)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1), n = w * h;
        if (n < 2) return false;
        var gems = new Gem[n];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                gems[x * h + y] = grid[x, y];

        var colors = new sbyte[n];
        var kinds = new byte[n];
        MoveFinder.Read(grid, colors, kinds);
        var pool = new int[n];
        var deal = new int[n];
        var dealtColors = new sbyte[n];
        var dealtKinds = new byte[n];

        for (int attempt = 0; attempt < MaxDeals; attempt++)
        {
            if (!Deal(colors, h, matchCount, pool, deal, dealtColors)) continue;
            for (int i = 0; i < n; i++) dealtKinds[i] = kinds[deal[i]];
            if (!MoveFinder.Search(dealtColors, dealtKinds, w, h, matchCount, diagonal, best: false, out _)) continue;
            for (int i = 0; i < n; i++)
            {
                int x = i / h, y = i % h;
                var gem = gems[deal[i]];
                grid[x, y] = gem;
                gem.setPos(x, y);
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// One deal, cell by cell in grid order: a random gem from those left, or the next one after it
    /// that does not complete a run with the cells already dealt to the left and below.
    /// </summary>
    static bool Deal(ReadOnlySpan<sbyte> colors, int h, int need, int[] pool, int[] deal, sbyte[] dealt)
    {
        int n = colors.Length;
        for (int i = 0; i < n; i++) pool[i] = i;
        int left = n;
        for (int cell = 0; cell < n; cell++)
        {
            int x = cell / h, y = cell % h;
            int start = Rand.Range(0, left);
            int chosen = -1;
            for (int k = 0; k < left; k++)
            {
                int p = (start + k) % left;
                if (CompletesRun(dealt, h, x, y, colors[pool[p]], need)) continue;
                chosen = p;
                break;
            }
            if (chosen < 0) return false;
            deal[cell] = pool[chosen];
            dealt[cell] = colors[pool[chosen]];
            pool[chosen] = pool[--left];
        }
        return true;
    }

    /// <summary>Whether colour c in (x, y) would end a run with the dealt cells to its left or below it.</summary>
    static bool CompletesRun(ReadOnlySpan<sbyte> dealt, int h, int x, int y, sbyte c, int need)
    {
        if (c < 0) return false;
        int across = 1;
        for (int a = x - 1; a >= 0 && dealt[a * h + y] == c; a--) across++;
        if (across >= need) return true;
        int up = 1;
        for (int b = y - 1; b >= 0 && dealt[x * h + b] == c; b--) up++;
        return up >= need;
    }
}
