using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Owns the balances of "gold" and "gem": loads them from "GCData.dat" (seeding them from the
/// starting asset on a first run), changes them within each currency's upper limit, saves every
/// change before announcing it as "GameCoin", and shows them in the scene's labels.
/// </summary>
public class TKGameCoinManager : TKSingleton<TKGameCoinManager>, TKEventListener<TKEvent>
{
    public string folderName = "/TKData/";
    public string fileName = "GCData.dat";
    /// <summary>Starting values; a manager created on demand, outside any scene, uses the game's asset.</summary>
    public GameCoinContainer? container = StartingCoins.Asset;
    public Text? GoldText;
    public string gold_id = "gold";
    public Text? GemText;
    public string gem_id = "gem";
    [RuntimeState] public GameCoinData? gameCoinData;

    protected override void Awake()
    {
        base.Awake();
        initialized();
    }

    protected override void Start() => updateGUI();

    protected override void OnEnable() => TKEventManager.AddListener<TKEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKEvent>(this);

    public void initialized()
    {
        if (loadGameCoinData()) return;
        gameCoinData = new GameCoinData { listGameCoin = new List<GameCoin>(container?.list ?? []) }; // GameCoin is a value: these are copies
        saveGameCoinData();
    }

    public bool loadGameCoinData()
    {
        var loaded = TKSaveLoadManager.Load(typeof(GameCoinData), fileName, folderName) as GameCoinData;
        if (loaded is null) { Log.Warning("save data is null"); return false; }
        if (loaded.listGameCoin is null) { Log.Warning("save data's list is null"); return false; }
        if (loaded.listGameCoin.Count == 0) { Log.Warning("save data's list size is 0"); return false; }
        gameCoinData = loaded;
        return true;
    }

    public bool saveGameCoinData()
    {
        if (gameCoinData is null) { Log.Warning("save data is null"); return false; }
        TKSaveLoadManager.Save(gameCoinData, fileName, folderName);
        return true;
    }

    /// <summary>The balance of the first currency of that exact name; -1 if there is none.</summary>
    public int getGameCoin(string name)
    {
        foreach (var coin in gameCoinData?.listGameCoin ?? [])
            if (coin.m_strName == name) return coin.m_iValue;
        return -1;
    }

    /// <summary>Changes every currency of that name by <paramref name="value"/>, up to its limit; saves, then announces.</summary>
    public void addGameCoin(string name, int value)
    {
        if (value > 0) GameSound.Play(name == "gem" ? SoundCue.GemGained : SoundCue.Coin);
        var list = gameCoinData?.listGameCoin;
        var before = list?.ToArray();
        if (list is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].m_strName != name) continue;
                var coin = list[i];
                coin.m_iValue = (int)Math.Clamp((long)coin.m_iValue + value, int.MinValue, coin.m_iMaxValue); // no lower limit but the number's own: callers check first
                list[i] = coin;
            }
        }
        try
        {
            saveGameCoinData();
        }
        catch
        {
            // The change did not reach the file: keep memory equal to it, and let the caller see the failure.
            if (list is not null && before is not null) { list.Clear(); list.AddRange(before); }
            throw;
        }
        TKEventManager.TriggerEvent(new TKEvent("GameCoin"));
    }

    public void updateGUI()
    {
        if (gameCoinData is null) { Log.Warning("gameCoinData is null"); return; }
        if (gameCoinData.listGameCoin is null) { Log.Warning("gameCoinData.listGameCoin is null"); return; }
        foreach (var coin in gameCoinData.listGameCoin)
        {
            Log.Info(coin.m_strName + ": " + coin.m_iValue);
            if (coin.m_strName == gold_id && GoldText is not null) GoldText.text = coin.DisplayText;
            if (coin.m_strName == gem_id && GemText is not null) GemText.text = coin.DisplayText;
        }
    }

    public void OnTKEvent(TKEvent eventArg)
    {
        Log.Info("get Event " + eventArg.Name + " ( " + gameObject.name + ")");
        if (eventArg.Name != "GameCoin") return;
        loadGameCoinData();
        updateGUI();
    }
}
