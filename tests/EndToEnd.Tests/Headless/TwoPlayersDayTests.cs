using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// Two players on one machine and one server, through the real scenes from the first start to the
/// second round: login, hearts, rounds played by pointer, rewards, shops, an advert, and a restart
/// hours later.
/// </summary>
[Collection("World")]
public sealed class TwoPlayersDayTests : IAsyncLifetime
{
    Day _day = null!;

    public async Task InitializeAsync() => _day = await Day.StartAsync();

    public async Task DisposeAsync() => await _day.DisposeAsync();

    static LobbyHeader Header => Day.Find<LobbyHeader>();

    /// <summary>The first start of the game for a profile: the first screen, a guest login, the lobby with full hearts.</summary>
    string FirstStart(string profile, int seed)
    {
        _day.StartGame(profile, seed);
        Assert.Equal(GameScenes.StartScene, _day.scene);
        var server = TKServerManager.Instance;
        _day.Step();
        Assert.Null(server.currentSession); // a fresh profile holds no session
        _day.Run(() => server.connectWithDeviceId());
        Assert.True(server.connected, "the guest login failed");
        Assert.Equal(LoginMethod.DeviceId, server.loginMethod);

        World.Scenes.LoadScene(LobbyScene.Name);
        _day.Step();
        Assert.Equal(LobbyScene.Name, _day.scene);
        Assert.Equal(5, Day.Hearts);
        Assert.Equal("MAX", Header.HeartNumText!.text);
        Assert.Equal("-:--", Header.HeartTimeText!.text);
        Assert.Equal((1000, 20), (Day.Gold, Day.Gems)); // what a new player starts with
        return server.currentUserId!;
    }

    [Fact]
    public void Two_players_day_from_the_first_start_to_a_second_round_with_extra_seconds()
    {
        // Player B: first start, a round, then the gold shop and a rewarded advert.
        var b = FirstStart("B", seed: 11);
        var first = RoundPlay.FromLobby(_day, takeFreeExtraSeconds: false);
        Assert.Equal(4, Day.Hearts);
        Assert.Equal("4/5", Header.HeartNumText!.text);

        Day.Click("GoldPlusButton");
        var shop = Day.Find<GoldShopPanelController>();
        Assert.True(shop.isShowed);
        int gold = Day.Gold, gems = Day.Gems;
        Day.Click("GoldShopOffer0Buy"); // 1,000 gold for 10 gems
        Assert.Equal((gold + 1000, gems - 10), (Day.Gold, Day.Gems));
        Assert.False(shop.DialoguePanel!.activeSelf);
        Assert.Equal((Day.Gold + "", Day.Gems + ""), (Header.GoldText!.text, Header.GemText!.text));

        gold = Day.Gold;
        Day.Click("GoldShopAdvertWatch");
        var ads = (LocalAdNetwork)Advertisement.sdk;
        Assert.True(_day.Until(() => ads.overlay is not null, 6), "the advert did not show");
        Assert.Equal(gold + 500, Day.Gold); // credited when it starts
        _day.For(5.2f);
        Day.Click("AdSkipButton");
        _day.For(0.2f);
        Assert.Null(ads.overlay);
        Assert.Equal(gold + 500, Day.Gold);
        Day.Click("GoldShopClose");
        _day.Step();
        Assert.False(shop.isShowed);
        var bBalances = (gold: Day.Gold, gems: Day.Gems);

        // Player A on the same machine: a player of their own.
        var a = FirstStart("A", seed: 12);
        Assert.NotEqual(a, b);
        RoundPlay.FromLobby(_day, takeFreeExtraSeconds: false);
        Assert.Equal(4, Day.Hearts);

        // B comes back five minutes later: the wall clock has given the spent heart back, the balances are kept.
        _day.clock.Advance(TimeSpan.FromMinutes(5));
        _day.StartGame("B", seed: 13);
        var server = TKServerManager.Instance;
        _day.Step();
        Assert.NotNull(server.currentSession); // restored from the protected store
        _day.Run(() => server.connectWithDeviceId());
        Assert.Equal(b, server.currentUserId);
        World.Scenes.LoadScene(LobbyScene.Name);
        _day.Step();
        Assert.Equal(5, Day.Hearts);
        Assert.Equal("MAX", Header.HeartNumText!.text);
        Assert.Equal(bBalances, (Day.Gold, Day.Gems));

        // The second round: the free extra seconds, then straight to the result.
        var second = RoundPlay.FromLobby(_day, takeFreeExtraSeconds: true);
        Assert.Equal(4, Day.Hearts);
        Assert.True(File.Exists(Path.Combine(_day.DataFolder("B"), "TKData", "TKData", "ExtraSecData.dat")));
        Assert.Equal(first.score, first.best);
        Assert.True(second.best >= second.score, $"best {second.best} below the score {second.score}");

        Assert.Empty(_day.errors);
    }
}
