using BenchmarkDotNet.Attributes;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Board;

/// <summary>
/// The board's effects at their busiest, headless: each operation is one frame in which a step clears
/// 35 gems, a line, a column, a blast and a rainbow among them (bursts, beams, rings, arcs, pop-ups,
/// shake, sounds queued), and the frame runs. Beside it the same frame with nothing cleared, for the
/// frame's own cost. The allocation column is the goal: nothing once the pools are warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
public class EffectsBenchmarks
{
    BoardEffects _fx = null!;
    readonly List<Gem> _cleared = new();

    [GlobalSetup]
    public void Setup()
    {
        var board = BenchBoard.Create(7, settled: true);
        SoundBank.Install();
        _fx = GameScene.CreateBoardEffects(board, Camera.main!);
        World.Step(1f / 60f);
        var grid = board._arrayOfShapes;
        for (int x = 0; x < BenchBoard.Size; x++)
            for (int y = 0; y < 5; y++)
                _cleared.Add(grid[x, y]);
        // four of them fire: give them the special kinds for the effects (the board's own state is not used)
        _cleared[3].type = GemType.HorizontalGem;
        _cleared[10].type = GemType.VerticalGem;
        _cleared[17].type = GemType.PopGem;
        _cleared[24].type = GemType.RainbowGem;
        for (int i = 0; i < 120; i++) HeavyFrame(); // warm the pools, the pop-up texts and the JIT
    }

    [Benchmark]
    public int HeavyFrame()
    {
        _fx.StepCleared(_cleared);
        World.Step(1f / 60f);
        return _fx.liveEffects;
    }

    [Benchmark(Baseline = true)]
    public int QuietFrame()
    {
        World.Step(1f / 60f);
        return _fx.liveEffects;
    }
}
