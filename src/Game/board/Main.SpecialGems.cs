using Gemfall.Engine;

namespace com.tovikar;

// The special gems' templates, and whether any special gem is left (blasts and the last pang are in MatchFinder).
public partial class Main
{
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
