/*
 * Seeds a server of its own with one player, twelve rivals and a heart gift, then runs the game in
 * the lobby as that player on a private display. The first half opens the mail, claims the gift
 * and checks that the badge goes. The second half scrolls the ranking, raises the rivals' scores
 * on the server and compares how much the list changed. Each picture is the baseline for the next
 * step, so the order of the steps matters.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Server;
using Nakama;

namespace Gemfall.Window.Tests;

/// <summary>
/// The lobby kept open while things change, driven with a real mouse (XTest): the mail badge and
/// the empty box right after a claim, and the ranking taking in other players' new scores without
/// losing where the player had scrolled to.
/// </summary>
[Collection("World")]
public sealed class LobbyLiveWindowTests
{
    /// <summary>
    /// Used twice: to seed this account on the server and, through protected.json, to make the game
    /// sign in as the same player.
    /// </summary>
    const string Device = "live-window-test-player";
    static readonly (int x, int y, int w, int h) RankingArea = (912, 170, 348, 528);

    [SkippableFact]
    public async Task A_claim_clears_the_badge_at_once_and_new_scores_appear_where_the_player_scrolled()
    {
        Skip.If(XKeys.UnavailableReason is not null, XKeys.UnavailableReason);
        var lobby = SceneLayout.Of("Lobby", "MailButton");
        // The receive button exists only in a mail row, so a row is made in this process, in the
        // same panel, to measure where the game will show it.
        var box = SceneLayout.After("Lobby", () =>
        {
            var mail = EngineObject.FindObjectOfType<TKMailPanelController>()!;
            mail.openButton();
            var row = EngineObject.Instantiate(mail.mailRecord!, mail.scrollViewContent.transform);
            row.gameObject.SetActive(true);
            row.setMailRecord(new NotificationData("me", "them", "Heart Gift", "", 1, true, "content", "Them", "", "id"));
        }, "ReceiveMailButton");

        using var display = new PrivateXDisplay();
        using var run = new GameRun();
        // Port 0 lets the system choose; the real ports are read back from the server below.
        // Scores go unverified because these have no replay, and thirteen sign-ins follow in quick
        // succession.
        await using var server = await ServerHost.StartAsync(new ServerOptions { Port = 0, SocialPort = 0, DataFolder = Path.Combine(run.Folder, "server"), AuthRatePerSecond = 0, VerifyScores = false });
        var client = new Client("http", "127.0.0.1", server.Port, server.Options.ServerKey);
        var me = await client.AuthenticateDeviceAsync(Device);
        await client.WriteLeaderboardRecordAsync(me, "lb_weekly", 5000);
        var others = new List<ISession>();
        // Rivals score 1100, 2100 and so on up to 12100, which puts the player's 5000 between 4100
        // and 5100, in ninth place.
        for (int i = 0; i < 12; i++)
        {
            var s = await client.AuthenticateDeviceAsync($"live-window-test-other-{i}");
            await client.UpdateAccountAsync(s, null, $"Player number {i}");
            await client.WriteLeaderboardRecordAsync(s, "lb_weekly", 1000 * (i + 1) + 100); // no ties with the player's 5000
            others.Add(s);
        }
        // The gift is addressed to the player and sent on the first rival's session, so it waits
        // in the mail before the game starts.
        var gift = NotificationPayload.Write(new NotificationData(me.UserId, others[0].UserId, "Heart Gift", "test 1234", 1, true, "content", "", "", ""));
        await client.RpcAsync(others[0], "send_notification", gift);

        Directory.CreateDirectory(run.DataDir);
        // Written before Launch, so the game finds this device id instead of starting as a new
        // player.
        File.WriteAllText(Path.Combine(run.DataDir, "protected.json"), $"{{\"device.id\":\"{Device}\"}}");
        run.Environment["DISPLAY"] = display.Name;
        using var game = run.Launch("--scene", "Lobby", "--set", $"ServerPort={server.Port}", "--set", $"SocialGraphUrl={server.SocialBaseAddress}",
            "--set", $"SocialDialogUrl={server.SocialBaseAddress}", "--set", "AdsFillRate=0", "--set", "RankingRefreshSeconds=2");
        Assert.True(run.LogShows(game, "First interactive frame"), "the game did not start; log:\n" + run.Log);
        // the badge (hidden in an empty lobby, so not measured): 44 x 34, its top-right corner 8 right of and 10 above the button's
        var button = lobby["MailButton"];
        // For a button at x 100 and 80 wide, the badge starts at 144 and ends at 188, 8 past the
        // button's right edge.
        var badge = (x: button.x + button.w + 8 - 44, y: button.y - 10, w: 44, h: 34);
        var badgeRed = Png.Rgb("#E5484D");
        // Counts the pixels near the badge's red by taking the others from the area of 44 * 34 =
        // 1496.
        int Red(Png p) => badge.w * badge.h - p.CountNotNear(badge.x, badge.y, badge.w, badge.h, badgeRed);
        var shots = Path.Combine(AppContext.BaseDirectory, "artifacts", "lobby-live");
        Directory.CreateDirectory(shots);
        Png withBadge = XScreen.Grab(display.Name, Path.Combine(shots, "with-badge.png"));
        // The lambda stores each grab in withBadge, so the picture that met the condition becomes
        // the baseline for opening the mail.
        Assert.True(XShots.Until(() => Red(withBadge = XScreen.Grab(display.Name, Path.Combine(shots, "with-badge.png"))) > 300, 60), "no badge for the waiting gift; log:\n" + run.Log);

        XShots.Click(lobby["MailButton"], display.Name);
        var open = XShots.ChangedFrom(withBadge, display.Name, run, "lobby-live", "mail-open");
        XShots.Click(box["ReceiveMailButton"], display.Name);
        var claimed = XShots.ChangedFrom(open, display.Name, run, "lobby-live", "claimed", pixels: 1_000);
        // The picture may change before the heart is paid, so the log is checked for the payment
        // itself.
        Assert.True(run.LogShows(game, "OnTKEvent : Heart (MailBox)", 20), "the claim paid no heart; log:\n" + run.Log);
        XKeys.Tap(XKeys.Escape, display.Name);
        var closed = XShots.ChangedFrom(claimed, display.Name, run, "lobby-live", "mail-closed");
        // the badge is gone at once: the button looks as it does with no mail at all
        Assert.True(Red(closed) < 30, $"the badge still shows after the only gift was claimed ({Red(closed)} red pixels)");

        // the ranking: scrolled down by the wheel, then every other player's score rises a little (no rank changes)
        var top = closed;
        // The pointer must be over the list for the wheel to scroll it; this point is (1062, 430).
        XKeys.Wheel(RankingArea.x + 150, RankingArea.y + 260, 4, display.Name);
        var scrolled = XShots.ChangedFrom(top, display.Name, run, "lobby-live", "ranking-scrolled", pixels: 3_000, area: RankingArea);
        int scrollChange = top.CountDifferent(scrolled, RankingArea.x, RankingArea.y, RankingArea.w, RankingArea.h);
        // Each rival gains 7, so 4100 becomes 4107 and 5100 becomes 5107, still on either side of
        // 5000.
        for (int i = 0; i < others.Count; i++) await client.WriteLeaderboardRecordAsync(others[i], "lb_weekly", 1000 * (i + 1) + 107);
        // The threshold is only 50 pixels because a refresh in place redraws little more than
        // digits.
        var refreshed = XShots.ChangedFrom(scrolled, display.Name, run, "lobby-live", "ranking-refreshed", pixels: 50, area: RankingArea);
        int refreshChange = scrolled.CountDifferent(refreshed, RankingArea.x, RankingArea.y, RankingArea.w, RankingArea.h);
        // A list thrown back to its top would change about as many pixels as the scroll did. If
        // the scroll changed 30,000, the refresh must stay under 10,000.
        Assert.True(refreshChange < scrollChange / 3, $"the refresh changed {refreshChange} pixels of the ranking, the scroll {scrollChange}: the list jumped");

        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
        run.Wait(game);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
    }
}
