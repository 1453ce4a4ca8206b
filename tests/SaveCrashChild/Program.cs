// Saves the coin record again and again until it is killed: the save tests kill it in the middle
// of a write and then check that the file still holds one whole record. Every entry of save n holds
// n, so a record mixed from two saves would show.
using com.tovikar;
using Gemfall.Engine;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveCrashChild DATA_DIR");
    return 2;
}
Application.Configure(null, args[0]);
var data = new GameCoinData();
for (int i = 0; i < 64; i++) data.listGameCoin!.Add(new GameCoin("coin" + i, 0, int.MaxValue, 99));
// Bounded in time and count, so that a test run that dies cannot leave it saving forever.
var stopAt = DateTime.UtcNow.AddSeconds(30);
for (int n = 1; n <= 1_000_000 && DateTime.UtcNow < stopAt; n++)
{
    for (int i = 0; i < data.listGameCoin!.Count; i++) data.listGameCoin[i] = data.listGameCoin[i] with { m_iValue = n };
    TKSaveLoadManager.Save(data, "GCData.dat", "/TKData/");
    Console.WriteLine(n); // only after the save has returned
}
return 0;
