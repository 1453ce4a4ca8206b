namespace com.tovikar;

/// <summary>The starting balances, limits and display limits of a fresh install: a data asset of the scenes.</summary>
public class GameCoinContainer
{
    public List<GameCoin> list = new();
}
