using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A piece of the board: ordinary gem, special gem or Empty placeholder. Its picture is the object's sprite.</summary>
public class Gem : Component
{
    public int x;
    public int y;
    public GemColor color;
    public GemType type;
    public int HorizontalMatch;
    public int VerticalMatch;
    public bool isReservedToDestroy;

    /// <summary>Records the cell; the object is moved by the board's tweens, not here.</summary>
    public void setPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    internal bool isSpecial => type is GemType.HorizontalGem or GemType.VerticalGem or GemType.PopGem or GemType.RainbowGem;
}
