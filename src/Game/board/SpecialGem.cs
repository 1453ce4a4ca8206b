namespace com.tovikar;

/// <summary>A special gem the current step is to create: where, which colour, which kind.</summary>
public struct SpecialGem
{
    public int x;
    public int y;
    public GemColor color;
    public GemType type;

    public SpecialGem(int x, int y, GemColor color, GemType type)
    {
        this.x = x;
        this.y = y;
        this.color = color;
        this.type = type;
    }

    public override readonly string ToString() => $"SpecialGem({x}, {y}, {color}, {type})";
}
