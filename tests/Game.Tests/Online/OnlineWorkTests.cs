/*
 * Checks that OnlineWork.Start hands its settle callback the work's result, or the fallback when
 * the work throws, on the engine's thread and inside a frame. The tests start the work outside a
 * frame and then step the world in real time until the callback or the log shows the outcome.
 * LogCapture collects the error lines that failures leave.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>Online work nobody awaits: its failure becomes the fallback outcome, and the outcome is handled in a frame.</summary>
[Collection("World")]
public sealed class OnlineWorkTests : IDisposable
{
    readonly LogCapture _log = new();

    public OnlineWorkTests() => World.Reset();

    public void Dispose()
    {
        _log.Dispose();
        World.Reset();
    }

    /// <summary>
    /// A finished task, a throw before any task exists and a throw after a yield. The value -1 is
    /// the fallback, so it also marks the rows that must log a failure.
    /// </summary>
    public static TheoryData<string, Func<Task<int>>, int> Outcomes => new()
    {
        { "done", () => Task.FromResult(7), 7 },
        { "thrown before its first await", () => throw new InvalidOperationException("refused"), -1 },
        { "failed later", async () => { await Task.Yield(); throw new TimeoutException("slow"); }, -1 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_outcome_or_the_fallback_is_settled_on_the_engine_thread_in_a_frame(string _, Func<Task<int>> work, int expected)
    {
        int engineThread = Environment.CurrentManagedThreadId;
        // A list, so that a second settle would be seen; the extra frame stepped below gives it
        // the chance to arrive.
        var settled = new List<(int outcome, int thread, bool inFrame)>();

        // started outside a frame, as a test or a hook on another thread might
        OnlineWork.Start(work, "Counting", whenFailed: -1,
            n => settled.Add((n, Environment.CurrentManagedThreadId, SynchronizationContext.Current == World.engineContext)));

        Assert.True(World.RunUntil(() => settled.Count > 0, maxSeconds: 10, realTime: true));
        World.Step(1f / 60f);
        var (outcome, thread, inFrame) = Assert.Single(settled);
        Assert.Equal(expected, outcome);
        Assert.Equal(engineThread, thread);
        Assert.True(inFrame);
        Assert.Equal(expected == -1 ? 1 : 0, _log.StartingWith("Counting failed: ").Count());
    }

    [Fact]
    public void A_failure_is_logged_with_its_kind_and_a_settle_that_throws_is_logged_too()
    {
        // Two errors come from one call: the work fails, then the callback that receives the
        // fallback throws as well.
        OnlineWork.Start(() => Task.FromException<bool>(new HttpRequestException("no route")), "Heart gift", whenFailed: false,
            _ => throw new InvalidOperationException("the row is gone"));

        Assert.True(World.RunUntil(() => _log.At(LogLevel.Error).Count() == 2, maxSeconds: 10, realTime: true));
        Assert.Equal(["Heart gift failed: HttpRequestException: no route", "Heart gift failed: InvalidOperationException: the row is gone"],
            _log.At(LogLevel.Error));
    }
}
