/*
 * Works out which gems of the grid must go and which special gems take their place, with or
 * without a swap. getMatchData wipes the marks on the gems, then tries a special swap, the last
 * pang and plain runs, and stops at the first that reserves a gem. The passes hand work on through
 * those marks (the reserved flag and two run counters) and through the shared _matchData. Each
 * gem's x and y must agree with its cell, because blasts, used-up runs and placement all start
 * from them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gemfall.Engine;

namespace com.tovikar;

// Match detection. Every pass walks column by column, bottom to top (the horizontal run pass row
// by row), and that order decides which gem of a run is met first and so where special gems appear.
// Detection runs every idle frame, so it reuses one result and allocates nothing on a settled board.
public partial class Main
{
    readonly MatchData _matchData = new();
    /// <summary>
    /// Written only by getNormalMatchData, so it means something only straight after that call.
    /// </summary>
    bool _runFound;

    /// <summary>The grid's cells as one span, [x, y] at x * height + y: the passes walk it without 2D index checks.</summary>
    static Span<Gem> Cells(Gem[,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Gem>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    /// <summary>
    /// The lists returned are cleared and refilled by the next call, so finish with them first. The
    /// call also changes the grid's gems: it sets their marks, and a rainbow swap can change their
    /// type and sprite.
    /// </summary>
    internal MatchData getMatchData(Gem[,] grid, Gem? firstObject, Gem? SecondObject)
    {
        var md = _matchData;
        md.matches.Clear();
        md.specialGems.Clear();
        // Must run before any pass: a flag left from the previous call would list its gem again,
        // and a positive counter would make the run scan skip it.
        initCells(grid);
        if (firstObject is not null && SecondObject is not null && firstObject == SecondObject) return md;

        var r = getSpecialMatchData(grid, firstObject, SecondObject);
        if (r.matches.Count > 0) return r;
        // During the last pang, runs are looked for only once no special gem is left to fire.
        if (gameState == GameState.LastPang)
        {
            r = getLastPang(grid);
            if (r.matches.Count > 0) return r;
        }
        getNormalMatchData(grid);
        if (!_runFound) return r; // nothing reserved and every counter 0: the two passes below would find nothing
        r.matches = getExplodedGemList(grid);
        r.specialGems = getGenerateGemData(grid, firstObject, SecondObject);
        return r;
    }

    void initCells(Gem[,] grid)
    {
        foreach (var g in Cells(grid))
        {
            if (g.type == GemType.Empty) continue;
            g.HorizontalMatch = 0;
            g.VerticalMatch = 0;
            g.isReservedToDestroy = false;
        }
    }

    MatchData getSpecialMatchData(Gem[,] grid, Gem? firstObject, Gem? SecondObject)
    {
        var md = _matchData;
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
            // Reserved before the loop, so that no blast set off there fires the rainbow as well.
            rainbow.isReservedToDestroy = true;
            var targetColor = partner.color;
            var copyType = partner.type;
            for (int x = 0; x < w; x++)
            {
                for (int y = 0; y < h; y++)
                {
                    var g = grid[x, y];
                    // The partner has the target colour too, so it is met here like the rest. With
                    // a HorizontalGem partner and target gems at (1,4) and (5,4), the first turns
                    // into a line gem and reserves row 4, so the second is passed over
                    // unconverted.
                    if (g.color != targetColor || g.isReservedToDestroy || g.type == GemType.Empty) continue;
                    if (copyType != GemType.Normal && g.type == GemType.Normal)
                    {
                        Log.Info("copy type : " + copyType);
                        CopyPicture(partner, g);
                        // The type has to change before the next test, which then fires the
                        // converted gem at once.
                        g.type = copyType;
                    }
                    if (g.type != GemType.Normal) getExplosionSpecialGem(g, rainbow, grid);
                    g.isReservedToDestroy = true;
                }
            }
        }
        else if (IsLineOrPop(firstObject.type) && IsLineOrPop(SecondObject.type))
        {
            // Both are fired directly because neither need lie in the other's area. If the first
            // blast already set off the second gem, firing it again finds its area reserved and
            // adds nothing.
            getExplosionSpecialGem(firstObject, SecondObject, grid);
            getExplosionSpecialGem(SecondObject, firstObject, grid);
        }
        // After a swap of two ordinary gems no branch has reserved anything, so the list is empty
        // and getMatchData moves on to the later passes.
        md.matches = getExplodedGemList(grid);
        return md;
    }

    static bool IsLineOrPop(GemType t) => t is GemType.HorizontalGem or GemType.VerticalGem or GemType.PopGem;

    static void CopyPicture(Gem from, Gem to)
    {
        var source = from.GetComponent<SpriteRenderer>();
        var target = to.GetComponent<SpriteRenderer>();
        if (source is not null && target is not null) target.sprite = source.sprite;
    }

    /// <summary>
    /// Marks runs of at least matchCount gems: each member gets the run's length in its counter and
    /// is reserved, and special members fire.
    /// </summary>
    Gem[,] getNormalMatchData(Gem[,] grid)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        int need = matchCount;
        var cells = Cells(grid);
        _runFound = false;

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var s = cells[x * h + y];
                // Members of a counted run are skipped. In a run of four from x = 1, starting
                // again at x = 2 would count 3 and overwrite the 4.
                if (s.type == GemType.Empty || s.HorizontalMatch > 0) continue;
                int k = 1;
                for (int i = x + 1; i < w; i++)
                {
                    var g = cells[i * h + y];
                    if (g.type == GemType.Empty || g.color != s.color) break;
                    k++;
                }
                if (k < need) continue;
                _runFound = true;
                for (int i = x; i < x + k; i++)
                {
                    var g = cells[i * h + y];
                    // Set before the reserved test, so a gem already caught by a blast still
                    // counts towards its run.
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
                _runFound = true;
                for (int i = y; i < y + k; i++)
                {
                    var g = cells[column + i];
                    // A gem reserved by the row pass gets this counter too; a corner of three
                    // across and three up ends with 3 and 3, which makes a PopGem.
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
    List<Gem> getExplodedGemList(Gem[,] grid)
    {
        var list = _matchData.matches;
        list.Clear();
        foreach (var g in Cells(grid)) // grid order: column by column, bottom to top
            if (g.isReservedToDestroy) list.Add(g);
        return list;
    }

    /// <summary>
    /// Turns the run counters into special gems. The first gem in grid order that meets a rule
    /// claims its run, so it needs the counters from getNormalMatchData intact.
    /// </summary>
    List<SpecialGem> getGenerateGemData(Gem[,] grid, Gem? firstObject, Gem? SecondObject)
    {
        var list = _matchData.specialGems;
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
                // The order ranks the rules: five in line beats a crossing, and a crossing beats
                // four. A plain three matches none. These lengths are fixed and do not follow
                // matchCount.
                if (hm >= 5) { made = GemType.RainbowGem; color = GemColor.None; horizontalRule = true; }
                else if (vm >= 5) { made = GemType.RainbowGem; color = GemColor.None; horizontalRule = false; }
                else if (hm >= 3 && vm >= 3) { made = GemType.PopGem; horizontalRule = false; }
                else if (hm == 4) { made = GemType.HorizontalGem; horizontalRule = true; }
                else if (vm == 4) { made = GemType.VerticalGem; horizontalRule = false; }
                else continue;

                if (Log.listening) Log.Info(g.x + ", " + g.y + " : " + hm + ", " + vm); // the line costs 256 B to build
                // Using up the run now keeps its other gems from making a second special gem later
                // in this loop.
                DisactivateLinkedGem(g, grid);

                int px, py;
                if (made == GemType.PopGem) { px = g.x; py = g.y; }
                else if (firstObject is null || SecondObject is null)
                {
                    // Without a swap, g is normally the run's left end, so a run of five from x =
                    // 1 puts the rainbow at x = 3, its middle.
                    if (horizontalRule) { px = Math.Min(g.x + 2, w - 1); py = g.y; }
                    else { px = g.x; py = Math.Min(g.y + 2, h - 1); }
                }
                else if (firstObject.color == g.color) { px = firstObject.x; py = firstObject.y; }
                else if (SecondObject.color == g.color) { px = SecondObject.x; py = SecondObject.y; }
                else { px = g.x; py = g.y; }
                // After a swap the new gem lands on the swapped gem that shares the run's colour,
                // the first one winning if both do, or on g's own cell if neither does.
                list.Add(new SpecialGem(px, py, color, made));
            }
        }
        return list;
    }

    /// <summary>
    /// Sets the counters to -1 on the gem and outwards along its row and column, which fails every
    /// rule above. The reserved flags stay, so the gems are still cleared.
    /// </summary>
    Gem[,] DisactivateLinkedGem(Gem gem, Gem[,] grid)
    {
        gem.HorizontalMatch = -1;
        gem.VerticalMatch = -1;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        // The walk follows colour, not counters, so it also uses up touching gems of that colour
        // that belong to a crossing run.
        for (int i = gem.x + 1; i < w; i++) if (!UseUp(grid[i, gem.y], gem.color)) break;
        for (int i = gem.x - 1; i >= 0; i--) if (!UseUp(grid[i, gem.y], gem.color)) break;
        for (int i = gem.y + 1; i < h; i++) if (!UseUp(grid[gem.x, i], gem.color)) break;
        for (int i = gem.y - 1; i >= 0; i--) if (!UseUp(grid[gem.x, i], gem.color)) break;
        return grid;
    }

    /// <summary>Marks one gem of a used-up run; false at the first gem of another colour.</summary>
    static bool UseUp(Gem g, GemColor color)
    {
        // An Empty cell is stepped over and does not end the walk, unlike in the run scan, where
        // it ends the run.
        if (g.type == GemType.Empty) return true;
        if (g.color != color) return false;
        g.HorizontalMatch = -1;
        g.VerticalMatch = -1;
        return true;
    }
}
