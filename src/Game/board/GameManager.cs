using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Lays the board's background squares when the scene starts; its size is its own setting.</summary>
public class GameManager : Behaviour
{
    public int width;
    public int height;
    public Square? square;
    public List<Square> squareList = new();

    protected override void Start()
    {
        if (square is null) return;
        for (int col = 0; col < width; col++)
        {
            for (int row = 0; row < height; row++)
            {
                var s = Instantiate(square);
                s.setPos(col, row);
                squareList.Add(s);
            }
        }
    }
}
