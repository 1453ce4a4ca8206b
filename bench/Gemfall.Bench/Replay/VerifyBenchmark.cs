using BenchmarkDotNet.Attributes;
using com.tovikar;
using Gemfall.Server.Core.Replays;
using Gemfall.Testing;

namespace Gemfall.Bench.Replay;

/// <summary>
/// One replay checked on one core: through the server's sandbox (its own copy of the rules, as a
/// worker runs it), beside the same rules called directly in this process. Time per replay; the
/// replays a core checks in a second are its inverse.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class VerifyBenchmark
{
    const int Rounds = 8;

    RecordedRound[] _rounds = [];
    RoundReplay[] _decoded = [];
    RulesSandbox _sandbox = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rounds = BotRounds.Play(Rounds);
        _decoded = _rounds.Select(r => RoundReplay.FromBytes(r.Replay)).ToArray();
        _sandbox = new RulesSandbox();
        _sandbox.WarmUp();
        foreach (var r in _rounds)
            if (_sandbox.Verify(r.Replay, TimeSpan.FromSeconds(10)) is not { Status: Gemfall.Server.Core.Replays.ReplayStatus.Ended } v || v.Score != r.Score)
                throw new InvalidOperationException("a bot round did not verify");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rounds, Description = "rules called in the process")]
    public int Direct()
    {
        int sum = 0;
        foreach (var r in _decoded) sum += HeadlessReplay.Run(r).score;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rounds, Description = "replay checked in the server's sandbox")]
    public int Sandboxed()
    {
        int sum = 0;
        foreach (var r in _rounds) sum += _sandbox.Verify(r.Replay, TimeSpan.FromSeconds(10)).Score;
        return sum;
    }
}
