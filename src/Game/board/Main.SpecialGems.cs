using Gemfall.Engine;

namespace com.tovikar;

// Blasts of special gems, the chains between them, and the last pang that fires the leftovers.
public partial class Main
{
    readonly List<Gem> _lastPangSpecials = new();
    readonly List<Gem> _lastPangNormals = new();

    /// <summary>Fires a special gem. It is reserved before its area is visited, so every gem fires at most once.</summary>
    Gem[,] getExplosionSpecialGem(Gem SepcialGem, Gem touchedGem, Gem[,] grid)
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

    void Blast(Gem c, Gem firing, Gem[,] grid)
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
    MatchData getLastPang(Gem[,] grid)
    {
        var md = _matchData;
        md.matches.Clear();
        md.specialGems.Clear();
        var specials = _lastPangSpecials;
        var normals = _lastPangNormals;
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
        md.matches = getExplodedGemList(grid);
        md.specialGems = getGenerateGemData(grid, null, null);
        return md;
    }

    /// <summary>The template of a special gem of a colour and kind; the Empty template when there is none.</summary>
    Gem? getSpecialGem(GemColor color, GemType type)
    {
        foreach (var template in _listOfSpecialGems)
            if (template.type == type && template.color == color) return template;
        Log.Error("No special gem template found, please verify the template properties. color : " + color + ", type : " + type);
        return _emptyGem;
    }

    public bool hasSpecialGem()
    {
        var grid = _arrayOfShapes;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is { } g && g.type != GemType.Normal && g.type != GemType.Empty) return true;
        return false;
    }
}
