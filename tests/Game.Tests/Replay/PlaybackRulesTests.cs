using com.tovikar;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Replay;

/// <summary>A replay is played under the round's own rules: what the live round would not allow is refused where it happens.</summary>
[Collection("World")]
public class PlaybackRulesTests
{
    // Both with the free extra seconds taken; the first with the bot's two pauses as well.
    static readonly Lazy<RecordedRound> Paused = new(() => RoundBot.PlayAlone(seed: 8));
    static readonly Lazy<RecordedRound> Plain = new(() => RoundBot.PlayAlone(seed: 9, pauses: false));
    static readonly Lazy<RecordedRound> NoExtra = new(() => RoundBot.PlayAlone(seed: 10, pauses: false, takeExtraSeconds: false));

    /// <summary>The replay with <paramref name="events"/>, in the order a recording writes them.</summary>
    static RoundReplay With(RoundReplay r, IEnumerable<ReplayEvent> events) => r with { events = [.. events.OrderBy(e => e.frame).ThenBy(e => !e.inFrame)] };

    static int GrantFrame(RoundReplay r) => r.events.Single(e => e.kind == ReplayEventKind.ExtraSeconds).frame;

    public static TheoryData<string, ReplayStatus> Cases => new()
    {
        { "as played", ReplayStatus.Ended },
        { "extra seconds granted twice", ReplayStatus.ExtraSecondsTwice },
        { "extra seconds granted mid-round", ReplayStatus.ExtraSecondsNotOffered },
        { "a pause while the time-over panel is open", ReplayStatus.PauseNotOffered },
        { "longer than its time bound", ReplayStatus.PastTimeBound },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_replay_breaking_the_rounds_rules_is_refused_with_the_rule(string craft, ReplayStatus expected)
    {
        var played = craft == "extra seconds granted mid-round" ? NoExtra.Value : craft == "as played" ? Paused.Value : Plain.Value;
        var r = RoundReplay.FromBytes(played.Replay);
        double bound = RoundTimeBound.Seconds;
        r = craft switch
        {
            "extra seconds granted twice" => With(r, [.. r.events, new ReplayEvent(GrantFrame(r) + 30, ReplayEventKind.ExtraSeconds, false)]),
            "extra seconds granted mid-round" => With(r, [.. r.events, new ReplayEvent(900, ReplayEventKind.ExtraSeconds, false)]),
            // The bot waits 45 frames on the open panel before it takes the offer.
            "a pause while the time-over panel is open" => With(r, [.. r.events, new(GrantFrame(r) - 20, ReplayEventKind.Pause, false), new(GrantFrame(r) - 19, ReplayEventKind.Pause, false)]),
            _ => r,
        };
        if (craft == "longer than its time bound") bound = r.gameSeconds - 5;

        var outcome = HeadlessReplay.Run(r, overBudget: null, timeBound: bound);

        Assert.Equal(expected, outcome.status);
        if (expected == ReplayStatus.Ended) Assert.Equal(played.Score, outcome.score);
        else Assert.Equal(0, outcome.score);
        // Honest rounds, pauses and the extra seconds included, keep well inside the bound.
        Assert.InRange(r.gameSeconds, 60, RoundTimeBound.Seconds / 1.5);
    }
}
