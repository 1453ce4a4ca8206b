namespace com.tovikar;

/// <summary>The saved balances of every currency, in "GCData.dat".</summary>
[Serializable]
public class GameCoinData
{
    public List<GameCoin>? listGameCoin;

    public GameCoinData() { listGameCoin = new List<GameCoin>(); }
}
