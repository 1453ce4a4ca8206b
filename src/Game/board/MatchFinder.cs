using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The board's match detection, beside <see cref="MoveFinder"/> and <see cref="BoardShuffler"/>: the runs on the grid,
/// the special-gem swaps and blasts, the last pang's firing, and the special gems the shapes make. It keeps nothing
/// between calls; the gems' own counters and the board's <see cref="MatchBuffers"/> carry the work.
/// Every pass walks column by column, bottom to top (the horizontal run pass row by row), and that order decides
/// which gem of a run is met first and so where special gems appear.
/// </summary>
internal static class MatchFinder
{
    /// <summary>The grid's cells as one span, [x, y] at x * height + y: the passes walk it without 2D index checks.</summary>
    static Span<Gem> Cells(Gem[,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Gem>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    /// <summary>The whole detection; <paramref name="lastPang"/> when the board is in its last pang.</summary>
    internal static MatchData getMatchData(Gem[,] grid, Gem? firstObject, Gem? SecondObject, int matchCount, bool lastPang, MatchBuffers buffers)
    {
        var md = buffers.Result;
        md.matches.Clear();
        md.specialGems.Clear();
        initCells(grid);
        if (firstObject is not null && SecondObject is not null && firstObject == SecondObject) return md;

        var r = getSpecialMatchData(grid, firstObject, SecondObject, md);
        if (r.matches.Count > 0) return r;
        if (lastPang)
        {
            r = getLastPang(grid, buffers);
            if (r.matches.Count > 0) return r;
        }
        getNormalMatchData(grid, matchCount, out var runFound);
        if (!runFound) return r; // nothing reserved and every counter 0: the two passes below would find nothing
        r.matches = getExplodedGemList(grid, md);
        r.specialGems = getGenerateGemData(grid, firstObject, SecondObject, md);
        return r;
    }

    static void initCells(Gem[,] grid)
    {
        foreach (var g in Cells(grid))
        {
            if (g.type == GemType.Empty) continue;
            g.HorizontalMatch = 0;
            g.VerticalMatch = 0;
            g.isReservedToDestroy = false;
        }
    }

    static MatchData getSpecialMatchData(Gem[,] grid, Gem? firstObject, Gem? SecondObject, MatchData md)
    {
        md.specialGems.Clear();
        if (firstObject is null || SecondObject is null)
        {
            md.matches.Clear();
            return md;
        }
        int w = grid.GetLength(0), h = grid.GetLength(1);
        bool firstRainbow = firstObject.type == GemType.RainbowGem;
        bool secondRainbow = SecondObject.type == GemType.RainbowGem;
        if (firstRainbow && secondRainbow)
        {
            // Two rainbows clear the board outright; nothing is set off.
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                    if (grid[x, y].type != GemType.Empty) grid[x, y].isReservedToDestroy = true;
        }
        else if (firstRainbow || secondRainbow)
        {
            var rainbow = firstRainbow ? firstObject : SecondObject;
            var partner = firstRainbow ? SecondObject : firstObject;
            rainbow.isReservedToDestroy = true;
            var targetColor = partner.color;
            var copyType = partner.type;
            for (int x = 0; x < w; x++)
            {
                for (int y = 0; y < h; y++)
                {
                    var g = grid[x, y];
                    if (g.color != targetColor || g.isReservedToDestroy || g.type == GemType.Empty) continue;
                    if (copyType != GemType.Normal && g.type == GemType.Normal)
                    {
                        if (Log.listening) Log.Info("copy type : " + copyType);
                        CopyPicture(partner, g);
                        g.type = copyType;
                    }
                    if (g.type != GemType.Normal) getExplosionSpecialGem(g, rainbow, grid);
                    g.isReservedToDestroy = true;
                }
            }
        }
        else if (IsLineOrPop(firstObject.type) && IsLineOrPop(SecondObject.type))
        {
            getExplosionSpecialGem(firstObject, SecondObject, grid);
            getExplosionSpecialGem(SecondObject, firstObject, grid);
        }
        md.matches = getExplodedGemList(grid, md);
        return md;
    }

    static bool IsLineOrPop(GemType t) => t is GemType.HorizontalGem or GemType.VerticalGem or GemType.PopGem;

    static void CopyPicture(Gem from, Gem to)
    {
        var source = from.GetComponent<SpriteRenderer>();
        var target = to.GetComponent<SpriteRenderer>();
        if (source is not null && target is not null) target.sprite = source.sprite;
    }

    /// <summary>Both run passes; <paramref name="runFound"/> when some run of <paramref name="matchCount"/> or more stands.</summary>
    static Gem[,] getNormalMatchData(Gem[,] grid, int matchCount, out bool runFound)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        int need = matchCount;
        var cells = Cells(grid);
        runFound = false;

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var s = cells[x * h + y];
                if (s.type == GemType.Empty || s.HorizontalMatch > 0) continue;
                int k = 1;
                for (int i = x + 1; i < w; i++)
                {
                    var g = cells[i * h + y];
                    if (g.type == GemType.Empty || g.color != s.color) break;
                    k++;
                }
                if (k < need) continue;
                runFound = true;
                for (int i = x; i < x + k; i++)
                {
                    var g = cells[i * h + y];
                    g.HorizontalMatch = k;
                    if (g.isReservedToDestroy) continue;
                    if (g.isSpecial) getExplosionSpecialGem(g, s, grid);
                    g.isReservedToDestroy = true;
                }
            }
        }

        for (int x = 0; x < w; x++)
        {
            int column = x * h;
            for (int y = 0; y < h; y++)
            {
                var s = cells[column + y];
                if (s.type == GemType.Empty || s.VerticalMatch > 0) continue;
                int k = 1;
                for (int i = y + 1; i < h; i++)
                {
                    var g = cells[column + i];
                    if (g.type == GemType.Empty || g.color != s.color) break;
                    k++;
                }
                if (k < need) continue;
                runFound = true;
                for (int i = y; i < y + k; i++)
                {
                    var g = cells[column + i];
                    g.VerticalMatch = k;
                    if (g.isReservedToDestroy) continue;
                    if (g.isSpecial) getExplosionSpecialGem(g, s, grid);
                    g.isReservedToDestroy = true;
                }
            }
        }
        return grid;
    }

    /// <summary>The reserved gems in grid order. Each gem stands in exactly one cell, so none is listed twice.</summary>
    static List<Gem> getExplodedGemList(Gem[,] grid, MatchData md)
    {
        var list = md.matches;
        list.Clear();
        foreach (var g in Cells(grid)) // grid order: column by column, bottom to top
            if (g.isReservedToDestroy) list.Add(g);
        return list;
    }

    static List<SpecialGem> getGenerateGemData(Gem[,] grid, Gem? firstObject, Gem? SecondObject, MatchData md)
    {
        var list = md.specialGems;
        list.Clear();
        int w = grid.GetLength(0), h = grid.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var g = grid[x, y];
                if (g.type == GemType.Empty) continue;
                int hm = g.HorizontalMatch, vm = g.VerticalMatch;
                GemType made;
                GemColor color = g.color;
                bool horizontalRule;
                if (hm >= 5) { made = GemType.RainbowGem; color = GemColor.None; horizontalRule = true; }
                else if (vm >= 5) { made = GemType.RainbowGem; color = GemColor.None; horizontalRule = false; }
                else if (hm >= 3 && vm >= 3) { made = GemType.PopGem; horizontalRule = false; }
                else if (hm == 4) { made = GemType.HorizontalGem; horizontalRule = true; }
                else if (vm == 4) { made = GemType.VerticalGem; horizontalRule = false; }
                else continue;

                if (Log.listening) Log.Info(g.x + ", " + g.y + " : " + hm + ", " + vm); // the line costs 256 B to build
                DisactivateLinkedGem(g, grid);

                int px, py;
                if (made == GemType.PopGem) { px = g.x; py = g.y; }
                else if (firstObject is null || SecondObject is null)
                {
                    if (horizontalRule) { px = Math.Min(g.x + 2, w - 1); py = g.y; }
                    else { px = g.x; py = Math.Min(g.y + 2, h - 1); }
                }
                else if (firstObject.color == g.color) { px = firstObject.x; py = firstObject.y; }
                else if (SecondObject.color == g.color) { px = SecondObject.x; py = SecondObject.y; }
                else { px = g.x; py = g.y; }
                list.Add(new SpecialGem(px, py, color, made));
            }
        }
        return list;
    }

    static Gem[,] DisactivateLinkedGem(Gem gem, Gem[,] grid)
    {
        gem.HorizontalMatch = -1;
        gem.VerticalMatch = -1;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        for (int i = gem.x + 1; i < w; i++) if (!UseUp(grid[i, gem.y], gem.color)) break;
        for (int i = gem.x - 1; i >= 0; i--) if (!UseUp(grid[i, gem.y], gem.color)) break;
        for (int i = gem.y + 1; i < h; i++) if (!UseUp(grid[gem.x, i], gem.color)) break;
        for (int i = gem.y - 1; i >= 0; i--) if (!UseUp(grid[gem.x, i], gem.color)) break;
        return grid;
    }

    /// <summary>Marks one gem of a used-up run; false at the first gem of another colour.</summary>
    static bool UseUp(Gem g, GemColor color)
    {
        if (g.type == GemType.Empty) return true;
        if (g.color != color) return false;
        g.HorizontalMatch = -1;
        g.VerticalMatch = -1;
        return true;
    }

    /// <summary>Fires a special gem. It is reserved before its area is visited, so every gem fires at most once.</summary>
    static Gem[,] getExplosionSpecialGem(Gem SepcialGem, Gem touchedGem, Gem[,] grid)
    {
        var g = SepcialGem;
        g.isReservedToDestroy = true;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        switch (g.type)
        {
            case GemType.HorizontalGem:
                for (int x = 0; x < w; x++) Blast(grid[x, g.y], g, grid);
                break;
            case GemType.VerticalGem:
                for (int y = 0; y < h; y++) Blast(grid[g.x, y], g, grid);
                break;
            case GemType.PopGem:
                for (int x = Math.Max(g.x - 1, 0); x <= Math.Min(g.x + 1, w - 1); x++)
                    for (int y = Math.Max(g.y - 1, 0); y <= Math.Min(g.y + 1, h - 1); y++)
                        Blast(grid[x, y], g, grid);
                break;
            case GemType.RainbowGem:
                var color = touchedGem.color;
                for (int x = 0; x < w; x++)
                    for (int y = 0; y < h; y++)
                        if (grid[x, y].color == color) Blast(grid[x, y], g, grid);
                break;
        }
        return grid;
    }

    static void Blast(Gem c, Gem firing, Gem[,] grid)
    {
        if (c.isReservedToDestroy || c.type == GemType.Empty) return;
        if (c.isSpecial) getExplosionSpecialGem(c, firing, grid);
        c.isReservedToDestroy = true;
    }

    /// <summary>
    /// One firing of the last pang: a random special gem, touched by a random ordinary gem.
    /// With no ordinary gem left the touched gem only matters to a rainbow, which then clears a
    /// colour still on the board: that of a random non-rainbow special gem. When only rainbow gems
    /// remain, the rainbow touches itself and so clears the other rainbows (colour None), which
    /// empties the board of special gems and lets the round end.
    /// </summary>
    static MatchData getLastPang(Gem[,] grid, MatchBuffers buffers)
    {
        var md = buffers.Result;
        md.matches.Clear();
        md.specialGems.Clear();
        var specials = buffers.Specials;
        var normals = buffers.Normals;
        specials.Clear();
        normals.Clear();
        int w = grid.GetLength(0), h = grid.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var g = grid[x, y];
                if (g.isSpecial) specials.Add(g);
                else if (g.type == GemType.Normal) normals.Add(g);
            }
        }
        if (specials.Count == 0) return md;

        var special = specials[Rand.Range(0, specials.Count)];
        Gem touched;
        if (normals.Count > 0) touched = normals[Rand.Range(0, normals.Count)];
        else
        {
            // Reuse the ordinary-gem buffer for the coloured special gems.
            for (int i = 0; i < specials.Count; i++)
                if (specials[i].type != GemType.RainbowGem) normals.Add(specials[i]);
            touched = normals.Count > 0 ? normals[Rand.Range(0, normals.Count)] : special;
        }
        getExplosionSpecialGem(special, touched, grid);
        md.matches = getExplodedGemList(grid, md);
        md.specialGems = getGenerateGemData(grid, null, null, md);
        return md;
    }
}
