using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A background tile of the board's grid.</summary>
public class Square : Component
{
    public int x;
    public int y;

    /// <summary>Tints for a checkered board; the two alternate by cell parity.</summary>
    public Color lightTint = Color.white;
    public Color darkTint = Color.white;

    public void setPos(int x, int y)
    {
        this.x = x;
        this.y = y;
        transform.position = new Vector3(x, y, 0);
        if (GetComponent<SpriteRenderer>() is { } r) r.color = ((x + y) & 1) == 0 ? darkTint : lightTint;
    }
}
