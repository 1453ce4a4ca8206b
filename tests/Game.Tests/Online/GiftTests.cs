/*
 * Plays the lobby's ranking, heart gifts and mail box against the test's server. The game holds
 * one player at a time: Player switches to a profile, starts a manager and logs in, so the last
 * one called is the player at the screen and earlier ones live on as accounts on the server.
 * OpenLobby loads the real scene; the tests press its buttons by object name and wait with Until,
 * because the answers come over HTTP. Where a test needs another device or the server's own view,
 * it uses a separate Nakama client that the game knows nothing about.
 */
using System.Text.Json;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>Two players on one server, each with a profile of their own, meeting in the real lobby.</summary>
[Collection("World")]
public class GiftTests : OnlineWorld
{
    readonly WireRecorder _wire = new();
    /// <summary>
    /// Read when the test object is made, before a test swaps the static factory, so that
    /// DisposeAsync can put it back.
    /// </summary>
    readonly Func<Nakama.IHttpAdapter> _adapter = TKServerManager.httpAdapter;

    /// <summary>Logs the profile in as the login screen does and ends a round with <paramref name="score"/>.</summary>
    string Player(string profile, int? score)
    {
        UseProfile(profile);
        // Swapped in before the manager starts, so that its traffic goes through the recorder.
        TKServerManager.httpAdapter = () => _wire;
        GameScenes.RegisterAll();
        var m = StartedManager();
        Run(() => m.connectWithDeviceId());
        Assert.True(m.connected);
        // Without a score the player logs in but gets no row in the ranking.
        if (score is { } s)
        {
            OnEngine(() => ScoreManager.Instance.setCurrentScore(s));
            // setCurrentScore does not wait for the server, so the score is read back until it
            // matches. The server's record holds it as a string.
            Assert.True(Until(() => Run(m.getCurrentHighScore)?.Score == s.ToString()));
        }
        return m.currentUserId!;
    }

    /// <summary>
    /// Returns before the lists are filled; callers wait for the rows they need.
    /// </summary>
    void OpenLobby()
    {
        World.Scenes.LoadScene(LobbyScene.Name);
        World.Step(1f / 60f);
    }

    static List<ScoreRecord> Rows() => GameObject.FindObjectsOfType<ScoreRecord>();
    /// <summary>The mail rows, also while the mail box is closed (its rows are then inactive).</summary>
    static List<MailRecord> Mails() =>
        GameObject.FindObjectOfType<TKMailPanelController>()?.scrollViewContent?.GetComponentsInChildren<MailRecord>(includeInactive: true) ?? [];
    static int Hearts => TKHeartManager.Instance.getHeartNum();
    /// <summary>
    /// Asks the server directly with the current player's session, so the result does not depend on
    /// what the lobby shows. Reads at most 100 mails.
    /// </summary>
    List<Nakama.IApiNotification> ServerMail() => Run(async () =>
    {
        var m = TKServerManager.Instance;
        var c = new Nakama.Client("http", "127.0.0.1", Server.Port, Server.Options.ServerKey);
        return (await c.ListNotificationsAsync(m.currentSession!, 100)).Notifications.ToList();
    });

    [Fact]
    public void A_sends_B_a_heart_from_the_ranking_and_B_claims_it_from_the_mail_box()
    {
        // B comes first, so that A is the one at the screen when the lobby opens.
        var b = Player("B", 500);
        var a = Player("A", 1200);
        OpenLobby();

        Assert.True(Until(() => Rows().Count == 2));
        var rows = Rows();
        Assert.Equal([(a, "1", "1200"), (b, "2", "500")], rows.Select(r => (r.Id, r.Rank!.text, r.Score!.text)));
        Assert.False(rows[0].sendButton!.gameObject.activeSelf); // A's own row offers no gift
        Assert.True(rows[1].sendButton!.gameObject.activeSelf);
        Assert.Equal(rows[0].ownRowColor, rows[0].background!.color); // the player's own row stands out
        Assert.NotEqual(rows[0].ownRowColor, rows[1].background!.color);
        Assert.Equal(TKServerManager.Instance.user!.Username, rows[0].Name!.text); // no display name: the username

        var profile = GameObject.FindObjectOfType<TKProfilePanelController>()!;
        Assert.True(Until(() => profile.Rank!.text == "1"));
        Assert.Equal(("1200", a), (profile.Score!.text, profile.UserCode!.text));
        Assert.False(profile.UserCode.gameObject.activeSelf); // kept for the code, not shown to people
        var week = GameObject.FindObjectOfType<WeeklyBestCard>()!;
        Assert.True(Until(() => week.bestText!.text == "Your best this week: 1200"));
        Assert.StartsWith("Week ends in ", week.timeLeftText!.text);
        Assert.Equal(1200, TKServerManager.Instance.weeklyBest);

        Assert.Equal(5, Hearts);
        Click("SendHeartButton");
        Assert.Equal(4, Hearts); // taken before the send
        Assert.True(Until(() => _wire.Sent.Any(s => s.uri.AbsolutePath == "/v2/rpc/send_notification")));
        // Waits for the server's answer, so that the count checked next shows the heart stays
        // spent after a gift that succeeded.
        Assert.True(Until(() => Log.texts.Any(t => t.Contains("notification_id"))));
        Assert.Equal(4, Hearts);
        var toast = GameObject.FindObjectOfType<TKToastPanel>()!;
        Assert.True(Until(() => toast.isShowed));
        Assert.Equal("Heart sent to " + rows[1].Name!.text, toast.DialogText!.text);
        Assert.False(rows[1].sendButton!.interactable); // spent: a second press sends nothing
        // Calls the handler itself, past the disabled button: the handler too must refuse a second
        // gift.
        OnEngine(rows[1].sendHeartButton);
        Assert.Equal(4, Hearts);
        Assert.True(Until(() => !toast.isShowed, 10)); // the toast goes by itself

        // Single also proves that the second press sent no request.
        var body = _wire.Sent.Single(s => s.uri.AbsolutePath == "/v2/rpc/send_notification").body;
        // The body is a JSON string that itself holds JSON, so it is unwrapped once and then
        // compared character by character, the order of the fields included.
        Assert.Equal(
            "{\"user_id\":\"" + b + "\",\"sender_id\":\"" + a + "\",\"subject\":\"Heart Gift\",\"sender_name\":\"\",\"sender_url\":\"\"," +
            "\"content\":{\"content\":\"test 1234\"},\"id\":\"\",\"code\":1,\"persistent\":true}",
            JsonSerializer.Deserialize<string>(body));

        // Read now, because the next call makes B the current user.
        var aName = TKServerManager.Instance.user!.Username;
        Player("B", null);
        OpenLobby();
        var mail = GameObject.FindObjectOfType<TKMailPanelController>()!;
        Assert.True(Until(() => Mails().Count == 1));
        Assert.Equal("1", mail.MailNumText!.text);
        Assert.True(mail.MailNumCircle!.gameObject.activeSelf);
        var row = Mails().Single();
        Assert.Equal((aName, "Heart Gift"), (row.SenderName!.text, row.Title!.text));
        Assert.Single(ServerMail());

        // A number other than the usual 5, so that one claim must give exactly 2 + 1 = 3.
        OnEngine(() => TKHeartManager.Instance.setHeartNum(2));
        Click("MailButton");
        World.Step(1f / 60f);
        Click("ReceiveMailButton");
        Assert.True(Until(() => Hearts == 3));
        // Checked without a wait: the heart is paid only after the mail has been deleted on the
        // server.
        Assert.Empty(ServerMail());
        World.Step(1f / 60f);
        Assert.Empty(Mails());
    }

    /// <summary>B's mail box holding <paramref name="gifts"/> hearts from A, opened.</summary>
    TKMailPanelController MailBoxWith(int gifts)
    {
        // B logs in first to have an id to send to, then A sends, then B comes back to the same
        // account to read the mail.
        var b = Player("B", null);
        Player("A", null);
        var m = TKServerManager.Instance;
        for (int i = 0; i < gifts; i++) Assert.True(Run(() => m.sendMessageAsync(b, null, "Heart Gift", "test 1234", 1, true)));
        Player("B", null);
        OpenLobby();
        Assert.True(Until(() => Mails().Count == gifts));
        Click("MailButton");
        World.Step(1f / 60f);
        // From zero, the number of hearts equals the number of mails paid out.
        OnEngine(() => TKHeartManager.Instance.setHeartNum(0));
        return GameObject.FindObjectOfType<TKMailPanelController>()!;
    }

    [Fact]
    public void Claim_all_adds_one_heart_per_mail_still_waiting_and_skips_those_claimed_one_by_one()
    {
        var mail = MailBoxWith(3);
        Assert.Equal("3", mail.MailNumText!.text);

        // One of three is claimed alone, so claiming all must add two: 0 + 1 + 2 = 3, and not 4.
        Click("ReceiveMailButton");
        Assert.True(Until(() => Hearts == 1));
        Click("ReceiveAllButton");
        // Read straight after the click, so the badge must be cleared without waiting for the
        // server.
        Assert.Equal(("0", false), (mail.MailNumText.text, mail.MailNumCircle!.gameObject.activeSelf));
        Assert.True(Until(() => Hearts == 3));
        // Time for a late second payment to show itself.
        World.RunFor(0.3f);
        Assert.Equal(3, Hearts);
        Assert.Empty(ServerMail());
        Assert.Empty(Mails());
    }

    [Fact]
    public void Each_single_claim_moves_the_badge_at_once_and_the_last_one_says_the_box_is_empty()
    {
        var mail = MailBoxWith(2);
        Assert.Equal("2", mail.MailNumText!.text);

        Click("ReceiveMailButton");
        Assert.Equal("1", mail.MailNumText.text); // as the row goes, before the server answers
        Assert.True(Until(() => Hearts == 1));
        // Checked again after the answer: the badge must not be lowered a second time for the same
        // mail.
        Assert.Equal("1", mail.MailNumText.text);
        Assert.False(mail.emptyText!.gameObject.activeSelf);

        Click("ReceiveMailButton");
        Assert.True(Until(() => Hearts == 2));
        World.Step(1f / 60f);
        Assert.Equal(("0", false), (mail.MailNumText.text, mail.MailNumCircle!.gameObject.activeSelf));
        Assert.True(mail.emptyText.gameObject.activeSelf);
        Assert.Equal(TKMailPanelController.EmptyText, mail.emptyText.text);
    }

    [Fact]
    public void The_open_lobby_shows_another_players_new_score_keeping_its_scroll_and_its_rows()
    {
        Player("A", 100);
        var c = new Nakama.Client("http", "127.0.0.1", Server.Port, Server.Options.ServerKey);
        // The scores 200 to 211 all lie above A's 100 and B's 50, which puts A at rank 13 of 14.
        for (int i = 0; i < 12; i++) // enough rows to scroll
        {
            // A lambda captures the loop variable itself, so each round takes a copy.
            int n = i;
            Run(async () => { var s = await c.AuthenticateDeviceAsync($"ranking-other-{n}"); await c.WriteLeaderboardRecordAsync(s, "lb_weekly", 200 + n); return true; });
        }
        Player("B", 50);
        OpenLobby();
        var ranking = GameObject.FindObjectOfType<TKRankingManager>()!;
        // Shortened so that several refreshes fit into the ten seconds allowed below.
        ranking.refreshSeconds = 1f;
        Assert.True(Until(() => Rows().Count == 14));
        var list = ranking.rankingField;
        World.Step(1f / 60f);
        // Away from the top, so that a list rebuilt from scratch would be caught by its lost
        // position.
        list.scroll = 120;
        var aRow = Rows().Single(r => r.Score!.text == "100");

        // The same device id gives the same account, so A scores from elsewhere while B sits in
        // the lobby.
        var a = Run(async () => await c.AuthenticateDeviceAsync(DeviceIdOf("A")));
        Run(async () => { await c.WriteLeaderboardRecordAsync(a, "lb_weekly", 9000); return true; });
        Assert.True(Until(() => Rows().Any(r => r.Score!.text == "9000"), 10), "the new score did not appear while the lobby was open");
        World.Step(1f / 60f);

        Assert.Equal(120, list.scroll, 0.5f);
        Assert.Same(aRow, Rows().Single(r => r.Score!.text == "9000")); // the same row, moved up
        Assert.Equal("1", aRow.Rank!.text);
        // The count is unchanged: A's row was updated and no second one was added.
        Assert.Equal(14, Rows().Count(r => r.gameObject.activeSelf));
    }

    /// <summary>
    /// Takes the id from the profile's store file, so that profile must have logged in before. The
    /// pattern "is var t" matches whatever was read and serves only to name the text.
    /// </summary>
    string DeviceIdOf(string profile) => File.ReadAllText(Path.Combine(DataFolder(profile), ProtectedFileStore.FileName)) is var t
        ? JsonDocument.Parse(t).RootElement.GetProperty("device.id").GetString()! : "";

    /// <summary>Deletes mails as the same account on another device would.</summary>
    void ClaimElsewhere(IEnumerable<string> ids) => Run(async () =>
    {
        // A client of its own with the player's restored session: the server deletes the mails
        // while the open lobby is not told by this call.
        var c = new Nakama.Client("http", "127.0.0.1", Server.Port, Server.Options.ServerKey);
        await c.DeleteNotificationsAsync(Nakama.Session.Restore(TKServerManager.Instance.currentSession!.AuthToken), ids);
        return true;
    });

    [Fact]
    public void Mails_claimed_on_another_device_pay_nothing_here_and_the_others_still_pay()
    {
        var mail = MailBoxWith(4);
        var ids = ServerMail().Select(n => n.Id).ToList();
        ClaimElsewhere(ids.Take(2));
        // One of the two already deleted, found by id so that the claim is sure to hit it.
        var first = Mails().Single(r => r.mail.id == ids[0]);

        OnEngine(first.receiveMail);
        // Waits for the refusal to be logged; zero hearts would prove nothing while the request
        // was still under way.
        Assert.True(Until(() => Log.texts.Any(t => t.Contains("already claimed elsewhere: " + ids[0]))));
        World.Step(1f / 60f);
        Assert.Equal(0, Hearts);
        Click("ReceiveAllButton");
        // The second deleted mail is still part of this claim, yet just the two left on the server
        // are paid.
        Assert.True(Until(() => Hearts == 2));
        World.RunFor(0.3f);

        Assert.Equal(2, Hearts);
        Assert.Empty(ServerMail());
        Assert.Empty(Mails());
        Assert.Equal("0", mail.MailNumText!.text);
    }

    [Fact]
    public async Task With_the_server_gone_a_claim_adds_nothing_and_the_mail_stays_to_claim_later()
    {
        var mail = MailBoxWith(2);
        // Stopped only after the mail box has loaded, so the rows are there and the claims are
        // what fails.
        await StopServer();

        Click("ReceiveMailButton");
        Assert.True(Until(() => Log.texts.Any(t => t.StartsWith("Claiming a mail failed", StringComparison.Ordinal))));
        World.Step(1f / 60f);
        Click("ReceiveAllButton");
        Assert.True(Until(() => Log.texts.Any(t => t.StartsWith("Claiming the mails failed", StringComparison.Ordinal))));

        Assert.Equal(0, Hearts);
        // Mails also returns inactive rows, so the active ones are counted: both must be showing
        // again after the failed claims.
        Assert.Equal(2, Mails().Count(r => r.gameObject.activeSelf));
        Assert.Equal("2", mail.MailNumText!.text);
    }

    [Fact]
    public async Task A_heart_gift_that_cannot_be_sent_gives_the_heart_back()
    {
        Player("B", 300);
        Player("A", 900);
        OpenLobby();
        Assert.True(Until(() => Rows().Count == 2));
        await StopServer();
        // The session is still good, so the failure is the server's, not a missing login.
        Click("SendHeartButton");
        Assert.Equal(4, Hearts);
        // First 5 - 1 = 4 at the press, then back to 5 once the failure is known.
        Assert.True(Until(() => Hearts == 5));
        Assert.Contains(Log.texts, t => t.StartsWith("Heart gift failed", StringComparison.Ordinal));
        var toast = GameObject.FindObjectOfType<TKToastPanel>()!;
        Assert.True(Until(() => toast.isShowed));
        Assert.Equal(ScoreRecord.GiftFailedText, toast.DialogText!.text);
        Assert.True(Rows()[1].sendButton!.interactable); // not sent: it may be tried again
    }

    /// <summary>The library's transport, with every score write held back a while, as on a busy server.</summary>
    sealed class SlowScoreWrites : Nakama.IHttpAdapter
    {
        /// <summary>
        /// The real transport does the sending; the logger and the exception delegate are passed
        /// through to it, so only the timing differs.
        /// </summary>
        readonly Nakama.IHttpAdapter _inner = Nakama.HttpRequestAdapter.WithGzip();
        public Nakama.ILogger Logger { get => _inner.Logger; set => _inner.Logger = value; }
        public Nakama.TransientExceptionDelegate TransientExceptionDelegate => _inner.TransientExceptionDelegate;

        public async Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeout, CancellationToken? userCancelToken)
        {
            // Only POSTs to the leaderboard wait 1.5 seconds. Reads go out at once, so a ranking
            // read that did not wait for the write would get there first.
            if (method == "POST" && uri.AbsolutePath.StartsWith("/v2/leaderboard/", StringComparison.Ordinal)) await Task.Delay(1500);
            return await _inner.SendAsync(method, uri, headers, body, timeout, userCancelToken);
        }
    }

    [Fact]
    public void The_lobby_opened_right_after_a_round_shows_its_score_even_when_the_write_is_slow()
    {
        // Player is not used here because it waits until the score can be read back, and this test
        // needs the write still on its way.
        UseProfile("A");
        TKServerManager.httpAdapter = () => new SlowScoreWrites();
        GameScenes.RegisterAll();
        var m = StartedManager();
        Run(() => m.connectWithDeviceId());

        OnEngine(() => ScoreManager.Instance.setCurrentScore(640)); // the round ends; its score is on its way
        OpenLobby();

        Assert.True(Until(() => Rows().Count == 1), "the ranking read overtook the round's write");
        Assert.Equal(("1", "640"), (Rows()[0].Rank!.text, Rows()[0].Score!.text));
    }

    /// <summary>
    /// Against a week's best of 900, 400 leaves the cover's text as it was, while 1200 changes it
    /// and brings up the banner on the result.
    /// </summary>
    [Theory]
    [InlineData(400, "Best this week: 900", false)]
    [InlineData(1200, RoundTarget.BeatenWeekText, true)]
    public void The_cover_shows_the_weeks_best_to_beat_and_the_result_marks_a_new_best(int score, string cover, bool newBest)
    {
        Player("A", 900);
        OpenLobby();
        // The best must have arrived before the game scene is loaded, as the cover is checked two
        // frames later.
        Assert.True(Until(() => TKServerManager.Instance.weeklyBest == 900));

        World.Scenes.LoadScene(GameScene.Name);
        World.RunFrames(2);
        var target = GameObject.FindObjectOfType<RoundTarget>()!;
        Assert.Equal("Best this week: 900", target.targetText.text);
        // The running score is what the cover follows; the round's final score is handed over
        // separately below, before the result scene loads.
        OnEngine(() => ComboScoreManager.Instance.score = score);
        World.RunFrames(2);
        Assert.Equal(cover, target.targetText.text);

        OnEngine(() => ScoreManager.Instance.setCurrentScore(score));
        World.Scenes.LoadScene(ScoreScene.Name);
        World.RunFrames(2);
        Assert.Equal(newBest, GameObject.FindObjectOfType<NewBestBanner>()!.shown);
    }

    [Fact]
    public void The_result_shows_the_weeks_best_the_lobby_read_from_the_server()
    {
        Player("A", 900);
        OpenLobby();
        Assert.True(Until(() => TKServerManager.Instance.weeklyBest == 900));

        // Lower than 900, so the best on the result cannot be this round's own score.
        OnEngine(() => ScoreManager.Instance.setCurrentScore(400));
        World.Scenes.LoadScene(ScoreScene.Name);
        World.RunFrames(2);
        string Label(string name) => GameObject.FindObjectsOfType<Gemfall.Engine.Text>().Single(t => t.gameObject.name == name).text;
        Assert.Equal(("400", "900", ScoreManager.WeekBestCaption), (Label("ScoreText"), Label("BestText"), Label("BestCaption")));
    }

    [Fact]
    public void A_gift_that_arrives_while_the_lobby_is_open_raises_the_badge_without_a_reload()
    {
        var b = Player("B", null);
        OpenLobby();
        var mail = GameObject.FindObjectOfType<TKMailPanelController>()!;
        var ranking = GameObject.FindObjectOfType<TKRankingManager>()!;
        // Both empty texts are up, so the first reads are over and the mail seen later must have
        // come in while the lobby stayed open.
        Assert.True(Until(() => mail.emptyText!.gameObject.activeSelf && ranking.emptyText!.gameObject.activeSelf));
        Assert.Equal((TKMailPanelController.EmptyText, TKRankingManager.EmptyText), (mail.emptyText!.text, ranking.emptyText!.text));
        Assert.False(mail.MailNumCircle!.gameObject.activeSelf);

        // another player, on another machine, sends B a heart
        Run(async () =>
        {
            var c = new Nakama.Client("http", "127.0.0.1", Server.Port, Server.Options.ServerKey);
            // A new device id makes a new account, and with its own client it leaves B's session
            // alone.
            var a = await c.AuthenticateDeviceAsync("another-machine-" + Guid.NewGuid().ToString("N"));
            var payload = NotificationPayload.Write(new NotificationData(b, a.UserId, ScoreRecord.GiftSubject, ScoreRecord.GiftContent, ScoreRecord.GiftCode, true, "content", "", "", ""));
            await c.RpcAsync(a, TKServerManager.SendNotificationRpc, payload);
        });

        Assert.True(Until(() => Mails().Count == 1 && mail.MailNumCircle.gameObject.activeSelf), "the badge did not follow the gift");
        Assert.Equal("1", mail.MailNumText!.text);
        Assert.False(mail.emptyText.gameObject.activeSelf);
    }

    /// <summary>
    /// The factory is static, so it is put back before the base class cleans up; otherwise later
    /// tests would go on using this test's transport.
    /// </summary>
    public override Task DisposeAsync()
    {
        TKServerManager.httpAdapter = _adapter;
        return base.DisposeAsync();
    }
}
