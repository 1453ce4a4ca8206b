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
    static List<ScoreRecord> Rows() => EngineObject.FindObjectsOfType<ScoreRecord>();
    static List<MailRecord> Mails() =>
        EngineObject.FindObjectOfType<TKMailPanelController>()?.scrollViewContent?.GetComponentsInChildren<MailRecord>(includeInactive: true) ?? [];

    /// <summary>The lobby's weekly ranking as (user id, rank, score), once it shows <paramref name="count"/> rows.</summary>
    List<(string id, string rank, string score)> Ranking(int count)
    {
        Assert.True(_day.Until(() => Rows().Count == count, 20, io: true), $"the ranking did not show {count} rows");
        return Rows().Select(r => (r.Id, r.Rank!.text, r.Score!.text)).ToList();
    }

    /// <summary>The login screen's guest button: "Connecting...", the login, the interstitial advert skipped, the lobby.</summary>
    void GuestLogin()
    {
        Assert.Equal(GameScenes.StartScene, _day.Scene);
        var server = TKServerManager.Instance;
        _day.Click("PlayButton");
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == AdsMainController.ConnectingText);
        Assert.True(_day.Until(() => server.connected, 20, io: true), "the guest login failed");
        Assert.Equal(LoginMethod.DeviceId, server.loginMethod);
        var ads = (LocalAdNetwork)Advertisement.sdk;
        Assert.True(_day.Until(() => ads.overlay is not null, 8, io: true),
            "no interstitial advert on the way to the lobby; the log ends:\n" + string.Join("\n", _day.Log.texts.Where(t => !t.StartsWith("OnTKEvent") && !t.StartsWith("Trigger") && !t.StartsWith("get Event")).TakeLast(25)));
        _day.For(5.2f);
        _day.Click("AdSkipButton");
        Assert.True(_day.Until(() => _day.Scene == LobbyScene.Name && ads.overlay is null, 10, io: true), "not in the lobby after the advert");
        _day.Step();
    }

    /// <summary>The first start of the game for a profile: the login screen, a guest login, the lobby with full hearts.</summary>
    string FirstStart(string profile, int seed)
    {
        _day.StartGame(profile, seed);
        _day.Step();
        Assert.Null(TKServerManager.Instance.currentSession); // a fresh profile holds no session
        GuestLogin();
        Assert.Equal(5, Day.Hearts);
        Assert.Equal("MAX", Header.HeartNumText!.text);
        Assert.Equal("-:--", Header.HeartTimeText!.text);
        Assert.Equal((1000, 20), (Day.Gold, Day.Gems)); // what a new player starts with
        return TKServerManager.Instance.currentUserId!;
    }

    [Fact]
    public void Two_players_day_from_the_first_start_to_a_second_round_with_extra_seconds()
    {
        // Player B: first start, a round, then the gold shop and a rewarded advert.
        var b = FirstStart("B", seed: 11);
        var first = RoundPlay.FromLobby(_day, takeFreeExtraSeconds: false);
        Assert.Equal(4, Day.Hearts);
        Assert.Equal("4/5", Header.HeartNumText!.text);
        Assert.Equal([(b, "1", first.Score.ToString())], Ranking(1));

        _day.Click("GoldPlusButton");
        var shop = Day.Find<GoldShopPanelController>();
        Assert.True(shop.isShowed);
        int gold = Day.Gold, gems = Day.Gems;
        _day.Click("GoldShopOffer0Buy"); // 1,000 gold for 10 gems
        Assert.Equal((gold + 1000, gems - 10), (Day.Gold, Day.Gems));
        Assert.False(shop.DialoguePanel!.activeSelf);
        Assert.Equal((Day.Gold + "", Day.Gems + ""), (Header.GoldText!.text, Header.GemText!.text));

        gold = Day.Gold;
        _day.Click("GoldShopAdvertWatch");
        var ads = (LocalAdNetwork)Advertisement.sdk;
        Assert.True(_day.Until(() => ads.overlay is not null, 6), "the advert did not show");
        Assert.Equal(gold + 500, Day.Gold); // credited when it starts
        _day.For(5.2f);
        _day.Click("AdSkipButton");
        _day.For(0.2f);
        Assert.Null(ads.overlay);
        Assert.Equal(gold + 500, Day.Gold);
        _day.Click("GoldShopClose");
        _day.Step();
        Assert.False(shop.isShowed);
        var bBalances = (gold: Day.Gold, gems: Day.Gems);

        // Player A on the same machine: a player of their own.
        var a = FirstStart("A", seed: 12);
        Assert.NotEqual(a, b);
        var aRound = RoundPlay.FromLobby(_day, takeFreeExtraSeconds: false);
        Assert.Equal(4, Day.Hearts);

        // Both in the weekly ranking, best first; A's own row offers no gift. A sends B a heart.
        var both = new[] { (id: a, score: aRound.Score), (id: b, score: first.Score) }.OrderByDescending(p => p.score).ToList();
        Assert.Equal(both.Select((p, i) => (p.id, (i + 1).ToString(), p.score.ToString())), Ranking(2));
        var rows = Rows();
        Assert.False(rows.Single(r => r.Id == a).sendButton!.gameObject.activeSelf);
        Assert.True(rows.Single(r => r.Id == b).sendButton!.gameObject.activeSelf);
        var aName = TKServerManager.Instance.user!.Username;
        _day.Click("SendHeartButton");
        Assert.Equal(3, Day.Hearts);
        Assert.True(_day.Until(() => _day.Log.texts.Any(t => t.Contains("notification_id")), 20, io: true), "the gift was not sent");
        Assert.Equal(3, Day.Hearts);

        // B comes back five minutes later: the wall clock has given the spent heart back, the balances are kept.
        _day.Clock.Advance(TimeSpan.FromMinutes(5));
        _day.StartGame("B", seed: 13);
        var server = TKServerManager.Instance;
        _day.Step();
        Assert.NotNull(server.currentSession); // restored from the protected store
        GuestLogin();
        Assert.Equal(b, server.currentUserId);
        Assert.Equal(5, Day.Hearts);
        Assert.Equal("MAX", Header.HeartNumText!.text);
        Assert.Equal(bBalances, (Day.Gold, Day.Gems));

        // A's gift waits in B's mail box; claiming it adds the heart above the full five.
        Assert.True(_day.Until(() => Mails().Count == 1, 20, io: true), "no mail from A");
        var mail = Mails().Single();
        Assert.Equal((aName, ScoreRecord.GiftSubject), (mail.SenderName!.text, mail.Title!.text));
        _day.Click("MailButton");
        _day.Step();
        _day.Click("ReceiveMailButton");
        Assert.True(_day.Until(() => Day.Hearts == 6, 20, io: true), "the gift's heart did not arrive");
        Assert.True(_day.Until(() => Mails().Count == 0, 5, io: true), "the claimed mail stayed in the box");
        _day.Click("MailBoxClose");
        _day.Step();
        Assert.False(Day.Find<TKMailPanelController>().isShowed);
        Assert.Equal("6", Header.HeartNumText!.text);

        // The second round: the free extra seconds, then straight to the result.
        var second = RoundPlay.FromLobby(_day, takeFreeExtraSeconds: true);
        Assert.Equal(5, Day.Hearts);
        Assert.True(File.Exists(Path.Combine(_day.DataFolder("B"), "TKData", "TKData", "ExtraSecData.dat")));
        Assert.Equal(first.Score, first.Best);
        Assert.True(second.Best >= second.Score, $"best {second.Best} below the score {second.Score}");
        var bBest = Math.Max(first.Score, second.Score); // the server keeps each player's best of the week
        Assert.Contains((b, bBest.ToString()), Ranking(2).Select(r => (r.id, r.score)));

        Assert.Empty(_day.Errors);
    }
}
