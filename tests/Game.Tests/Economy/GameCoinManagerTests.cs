/*
 * Checks how TKGameCoinManager seeds, loads, changes, saves and shows the coin balances. Most
 * tests build a scene through Scene, which hands the manager its container and labels and steps
 * one frame, and then compare the balance in memory with the label or with GCData.dat as read back
 * by OnDisk. A change goes through addGameCoin, which saves the file and then announces GameCoin,
 * on which enabled managers reload and redraw. FileSpy hooks that announcement, so a test can
 * inspect the file at that very moment.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Save;

namespace Gemfall.Game.Tests.Economy;

[Collection("World")]
public class GameCoinManagerTests : TempDataFolder
{
    /// <summary>
    /// Gold comes first and gem second, and tests rely on that order when they read listGameCoin[0]
    /// as gold. The default 950 of 1000 leaves room for exactly 50 more gold.
    /// </summary>
    static GameCoinContainer Start(int gold = 950, int goldMax = 1000, int goldShow = 999, int gem = 3, int gemMax = 999, int gemShow = 99) =>
        new() { list = [new GameCoin("gold", gold, goldMax, goldShow), new GameCoin("gem", gem, gemMax, gemShow)] };

    /// <summary>
    /// Replaced whenever a scene built by Scene loads, so after a second call they point at the
    /// labels of the newer scene.
    /// </summary>
    Text? _goldLabel, _gemLabel;

    /// <summary>Loads a scene holding a coin manager with both labels, as the lobby has.</summary>
    TKGameCoinManager Scene(GameCoinContainer? container, string name = "CoinScene", string objectName = "Coins")
    {
        World.Scenes.Register(name, _ =>
        {
            var canvas = GameObject.CreateUi("Canvas");
            _goldLabel = GameObject.CreateUi("Gold", canvas.transform).AddComponent<Text>();
            _gemLabel = GameObject.CreateUi("Gem", canvas.transform).AddComponent<Text>();
            var m = new GameObject(objectName).AddComponent<TKGameCoinManager>();
            m.container = container;
            m.GoldText = _goldLabel;
            m.GemText = _gemLabel;
        });
        World.Scenes.LoadScene(name);
        World.Step(1f / 60f);
        return TKGameCoinManager.Instance;
    }

    GameCoinData? OnDisk() => (GameCoinData?)TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", "/TKData/");

    [Fact]
    public void A_first_run_seeds_the_starting_values_writes_the_file_and_shows_them()
    {
        // 120 is above the display limit of 99, so only the label is shortened to "99+"; memory
        // and file keep 120.
        var m = Scene(Start(gold: 120, goldShow: 99));

        Assert.Equal(120, m.getGameCoin("gold"));
        Assert.Equal(3, m.getGameCoin("gem"));
        Assert.Equal([120, 3], OnDisk()!.listGameCoin!.Select(c => c.m_iValue));
        Assert.Contains("save data is null", Log.At(LogLevel.Warning));
        Assert.Equal(("99+", "3"), (_goldLabel!.text, _gemLabel!.text));
        Assert.Contains("gold: 120", Log.texts);
    }

    [Fact]
    public void The_game_asset_seeds_a_manager_created_on_demand()
    {
        var m = TKGameCoinManager.Instance;
        Assert.Equal("TKGameCoinManager(Singleton)", m.gameObject.name);
        // No container is given here, so the balances are compared with StartingCoins.Asset, whose
        // list must hold gold first and gem second.
        Assert.Equal(StartingCoins.Asset.list.Select(c => c.m_iValue), new[] { m.getGameCoin("gold"), m.getGameCoin("gem") });
        Assert.True(File.Exists(GameFile("GCData.dat")));
    }

    /// <summary>
    /// The rows start from 950 gold and 3 gems. Adding 1000 gold would make 1950 and is cut to
    /// 1000, while adding -951 gives -1, which is kept.
    /// </summary>
    [Theory]
    [InlineData("gold", 1000, 1000, 3)]     // capped at the upper limit
    [InlineData("gold", 50, 1000, 3)]       // exactly at the limit
    [InlineData("gold", -951, -1, 3)]       // no lower limit: callers check first
    [InlineData("gem", -5, 950, -2)]
    [InlineData("Gold", 10, 950, 3)]        // names are exact
    [InlineData("coins", 10, 950, 3)]       // unknown: nothing changes, still saved and announced
    public void AddGameCoin_changes_by_the_value_within_the_limit_saves_and_announces(string name, int delta, int gold, int gem)
    {
        var m = Scene(Start());
        var announced = new List<int>();
        // The file is read inside the handler, because a read after addGameCoin returned could not
        // show which came first. Entry 0 is gold, so the gem row expects the unchanged 950 here.
        var spy = new FileSpy(() => announced.Add(OnDisk()!.listGameCoin![0].m_iValue));
        TKEventManager.AddListener(spy);

        m.addGameCoin(name, delta);

        Assert.Equal((gold, gem), (m.getGameCoin("gold"), m.getGameCoin("gem")));
        Assert.Equal([gold], announced); // one announcement, and the file already held the change
        Assert.Contains("get Event GameCoin ( Coins)", Log.texts);
    }

    [Fact]
    public void Every_entry_of_the_name_changes_and_getGameCoin_answers_the_first()
    {
        // Two entries share a name but have their own limits: 1 + 5 gives 6, while 7 + 5 would
        // give 12 and is cut to 8.
        var m = Scene(new GameCoinContainer { list = [new GameCoin("gem", 1, 100, 99), new GameCoin("gem", 7, 8, 99)] });
        m.addGameCoin("gem", 5);
        Assert.Equal([6, 8], m.gameCoinData!.listGameCoin!.Select(c => c.m_iValue));
        Assert.Equal(6, m.getGameCoin("gem"));
        // An unknown name is answered with -1 rather than an exception.
        Assert.Equal(-1, m.getGameCoin("coins"));
    }

    /// <summary>
    /// The limit itself is still shown as a plain number, so 99 stays "99" and 100 is the first to
    /// become "99+". The text is built from the limit, not the balance, which is why 120 gives the
    /// same label.
    /// </summary>
    [Theory]
    [InlineData(120, 99, "99+")]
    [InlineData(99, 99, "99")]
    [InlineData(100, 99, "99+")]
    [InlineData(-4, 99, "-4")]
    public void Labels_show_the_balance_up_to_the_display_limit(int gem, int show, string text)
    {
        Scene(Start(gem: gem, gemShow: show));
        Assert.Equal(text, _gemLabel!.text);
    }

    [Fact]
    public void The_next_scenes_manager_sees_a_change_and_every_enabled_manager_redraws_on_it()
    {
        var first = Scene(Start());
        first.addGameCoin("gem", 40);

        // This container offers 0 gems, but the first manager saved 3 + 40 = 43, and a usable file
        // wins over the starting values.
        var second = Scene(Start(gem: 0), name: "NextScene", objectName: "NextCoins");
        Assert.NotSame(first, second);
        Assert.Equal(43, second.getGameCoin("gem"));
        Assert.Equal("43", _gemLabel!.text);

        // A manager of another scene object that missed the change catches up on the announcement.
        var other = new GameObject("Other").AddComponent<TKGameCoinManager>();
        World.Step(1f / 60f);
        second.addGameCoin("gold", 10);
        Assert.Equal(960, other.getGameCoin("gold"));
        Assert.Contains("get Event GameCoin ( Other)", Log.texts);
    }

    [Theory]
    [InlineData("empty list", "save data's list size is 0")]
    [InlineData("no list", "save data's list is null")]
    [InlineData("other record", "save data is null")]
    [InlineData("damaged file", "save data is null")]
    public void An_unusable_file_gives_the_starting_values_without_a_crash(string kind, string warning)
    {
        // File.WriteAllBytes does not create missing folders, so the folder must exist before the
        // damaged file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(GameFile("x"))!);
        switch (kind)
        {
            case "empty list": TKSaveLoadManager.Save(new GameCoinData(), "GCData.dat", "/TKData/"); break;
            case "no list": TKSaveLoadManager.Save(new GameCoinData { listGameCoin = null }, "GCData.dat", "/TKData/"); break;
            case "other record": TKSaveLoadManager.Save(new HeartData(), "GCData.dat", "/TKData/"); break;
            default: File.WriteAllBytes(GameFile("GCData.dat"), new byte[77]); break;
        }

        // The manager may start only now, with the unusable file already in place, since it loads
        // at its start.
        var m = Scene(Start());

        Assert.Contains(warning, Log.At(LogLevel.Warning));
        Assert.Equal((950, 3), (m.getGameCoin("gold"), m.getGameCoin("gem")));
        // The starting values also replace the unusable file, so the next start finds a good one.
        Assert.Equal(950, OnDisk()!.listGameCoin![0].m_iValue);
    }

    [Fact]
    public void A_later_reload_of_an_empty_list_keeps_the_balances_in_memory()
    {
        var m = Scene(Start());
        TKSaveLoadManager.Save(new GameCoinData(), "GCData.dat", "/TKData/");
        // Triggering the event by hand forces a reload of the swapped file. An empty list leads to
        // seeding at a start, but here it must not overwrite the 950 already held.
        TKEventManager.TriggerEvent(new TKEvent("GameCoin"));
        Assert.Equal(950, m.getGameCoin("gold"));
        Assert.Contains("save data's list size is 0", Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_change_that_cannot_be_saved_is_neither_kept_nor_announced()
    {
        var m = Scene(Start());
        int announced = 0;
        TKEventManager.AddListener(new FileSpy(() => announced++));
        // Installed after Scene, so the seeding save still succeeds and leaves 950 on disk. The
        // failure then hits only the save made by addGameCoin, and the good file has to survive
        // the broken write.
        TKSaveLoadManager.openForWriting = p => new FailingStream(new FileStream(p, FileMode.Create), 5);

        Assert.Throws<IOException>(() => m.addGameCoin("gold", 20));

        Assert.Equal(950, m.getGameCoin("gold"));
        Assert.Equal(0, announced);
        Assert.Equal(950, OnDisk()!.listGameCoin![0].m_iValue);
    }

    sealed class FileSpy(Action onCoin) : TKEventListener<TKEvent>
    {
        public void OnTKEvent(TKEvent e) { if (e.Name == "GameCoin") onCoin(); }
    }
}
