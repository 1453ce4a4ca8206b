using com.tovikar;
using Gemfall.Engine;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Online;

/// <summary>
/// Finished rounds against a real server, reached through a front that can answer score writes 503
/// for a while: the round waits in the outbox, across a restart of the game, until the server takes
/// it; a round the server refuses is shown and never sent again. (The server's checks of a round
/// itself are tested on the server; here it takes any score and refuses what no round can score.)
/// </summary>
[Collection("World")]
public class ScoreOutboxTests : OnlineWorld
{
    static readonly Lazy<RecordedRound> Round = new(() => RoundBot.PlayAlone(seed: 33));
    readonly TimeSpan _firstRetry = ScoreOutbox.firstRetry;
    BusyFront front = null!;

    public ScoreOutboxTests() => ScoreOutbox.firstRetry = TimeSpan.FromMilliseconds(200);

    /// <summary>The game started on player A's data folder, talking to the server through the front.</summary>
    TKServerManager StartGame()
    {
        UseProfile("A");
        GameSettings.Current.ServerPort = front.Port;
        GameScenes.RegisterAll();
        return StartedManager();
    }

    void EndRound(int score, byte[] replay) => OnEngine(() => ScoreManager.Instance.setCurrentScore(score, replay));

    string ResultLine()
    {
        World.Scenes.LoadScene(ScoreScene.Name);
        World.RunFrames(2);
        return GameObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "SendStatus").text;
    }

    string[] OutboxFiles() => Directory.Exists(OutboxFolder) ? Directory.GetFiles(OutboxFolder) : [];
    string OutboxFolder => Path.Combine(DataFolder("A"), "TKData", ScoreOutbox.Folder);

    int? RankedScore(TKServerManager m) => int.TryParse(Run(m.getCurrentHighScore)?.Score, out var s) ? s : null;

    [Fact]
    public async Task A_round_the_busy_server_turned_away_reaches_the_ranking_after_a_restart()
    {
        var round = Round.Value;
        front = await BusyFront.StartAsync(Server.Port, retryAfterSeconds: 1);
        front.Busy = true;
        var m = StartGame();
        Run(() => m.connectWithDeviceId());
        Assert.True(m.connected);

        EndRound(round.Score, round.Replay);
        Assert.True(Until(() => front.Writes.Count >= 2), "the busy answer was not followed by another try");
        Assert.Equal(ScoreLabelSending, ResultLine());
        var tries = front.Writes;
        Assert.All(tries, w => Assert.Equal((round.Score, 503), (w.score, w.status)));
        // the server asked for a second; the outbox's own first wait is shorter
        Assert.True(tries[1].at - tries[0].at >= 900, $"sent again after {tries[1].at - tries[0].at} ms despite Retry-After: 1");

        // kept in the data folder, encrypted like the other records
        var file = Assert.Single(OutboxFiles());
        Assert.DoesNotContain(Path.GetFileName(file), System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(file)));

        // the game ends while the server is still busy; it is started again once the server copes
        var busyTries = front.Writes.Count;
        var again = StartGame();
        front.Busy = false;
        Assert.True(Until(() => front.Writes.Any(w => w.status == 200)), "the round left by the last run was not sent");
        Run(() => again.connectWithDeviceId()); // the player signs in as every start
        Assert.Equal(round.Score, RankedScore(again));
        Assert.Empty(OutboxFiles());
        Assert.Equal(1, front.Writes.Count(w => w.status == 200));
        Assert.True(front.Writes.Count <= busyTries + 2); // the old run's sends ended with it: at most one was in flight
    }

    [Fact]
    public async Task A_refused_round_is_shown_and_never_sent_again_while_the_next_one_is_ranked()
    {
        var round = Round.Value;
        front = await BusyFront.StartAsync(Server.Port);
        var m = StartGame();
        Run(() => m.connectWithDeviceId());

        OnEngine(() => m.writeScore(-5, TKServerManager.WeeklyLeaderboard, round.Replay)); // no round scores below zero
        Assert.True(Until(() => m.lastRound!.state != RoundSendState.Sending));
        Assert.Equal(RoundSendState.Refused, m.lastRound!.state);
        Assert.Equal(ScoreSendLabel.RefusedText + "Score must not be negative.", ResultLine());
        Assert.Empty(OutboxFiles());

        EndRound(round.Score, round.Replay);
        Assert.True(Until(() => m.lastRound!.state == RoundSendState.Sent));
        Assert.Equal(ScoreSendLabel.SentText, ResultLine());
        Assert.Equal(round.Score, RankedScore(m));

        // a restart finds nothing left to send
        var again = StartGame();
        Assert.Empty(again.outbox.pending);
        Assert.Equal([(-5, 400), (round.Score, 200)], front.Writes.Select(w => (w.score, w.status)));
    }

    [Fact]
    public async Task A_round_played_offline_is_not_queued()
    {
        front = await BusyFront.StartAsync(Server.Port);
        var m = StartGame();
        OnEngine(m.playOffline);
        EndRound(Round.Value.Score, Round.Value.Replay);
        Assert.Null(m.lastRound);
        Assert.Empty(OutboxFiles());
        Assert.Equal("", ResultLine());
    }

    const string ScoreLabelSending = ScoreSendLabel.SendingText;

    public override async Task DisposeAsync()
    {
        ScoreOutbox.firstRetry = _firstRetry;
        await base.DisposeAsync();
        if (front is not null) await front.DisposeAsync();
    }
}
