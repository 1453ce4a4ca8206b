using System.Numerics;
using BenchmarkDotNet.Attributes;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Board;

/// <summary>
/// The search for a move, run once each time the board settles, on a real 7 x 7 board. The stuck
/// board (no move anywhere) is the worst case: every pair is tried. The baseline is the plain way
/// to answer the same question: swap each pair and run the board's own detection.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class MoveSearchBenchmarks
{
    Main _stuck = null!;
    Main _dealt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stuck = BenchBoard.Create(7, settled: true);
        if (MoveFinder.HasLegalMove(_stuck._arrayOfShapes, 3, false)) throw new InvalidOperationException("the stuck board has a move");
        if (BruteForce(_stuck)) throw new InvalidOperationException("the rules find a move on the stuck board");

        // A settled board as play leaves it: a seeded deal with a move and no run, one line gem in it.
        _dealt = BenchBoard.Create(7, settled: true);
        var grid = _dealt._arrayOfShapes;
        EngineObject.DestroyImmediate(grid[3, 3].gameObject);
        var special = _dealt._listOfSpecialGems.First(g => g.type == GemType.HorizontalGem && g.color == BenchBoard.Settled(3, 3));
        grid[3, 3] = EngineObject.Instantiate(special, new Vector3(3, 3, 0), Quaternion.Identity);
        grid[3, 3].setPos(3, 3);
        Rand.InitState(5);
        if (!BoardShuffler.Shuffle(grid, 3, false)) throw new InvalidOperationException("no deal");
    }

    [Benchmark(Baseline = true)]
    public bool StuckBoardThroughTheDetection() => BruteForce(_stuck);

    [Benchmark]
    public bool StuckBoard() => MoveFinder.HasLegalMove(_stuck._arrayOfShapes, 3, false);

    [Benchmark]
    public bool DealtBoard() => MoveFinder.HasLegalMove(_dealt._arrayOfShapes, 3, false);

    /// <summary>The hint's ranking walks every pair on any board.</summary>
    [Benchmark]
    public int BestMoveOnDealtBoard() => MoveFinder.TryFindBestMove(_dealt._arrayOfShapes, 3, false, out var m) ? m.ax : -1;

    /// <summary>Every neighbour swap in the grid, then the board's detection with the pair as the player's, then back.</summary>
    static bool BruteForce(Main board)
    {
        var grid = board._arrayOfShapes;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        bool any = false;
        for (int x = 0; x < w && !any; x++)
        {
            for (int y = 0; y < h && !any; y++)
            {
                if (x + 1 < w) any = TrySwap(board, grid, x, y, x + 1, y);
                if (!any && y + 1 < h) any = TrySwap(board, grid, x, y, x, y + 1);
            }
        }
        return any;
    }

    static bool TrySwap(Main board, Gem[,] grid, int ax, int ay, int bx, int by)
    {
        (grid[ax, ay], grid[bx, by]) = (grid[bx, by], grid[ax, ay]);
        grid[ax, ay].setPos(ax, ay);
        grid[bx, by].setPos(bx, by);
        bool matched = board.getMatchData(grid, grid[bx, by], grid[ax, ay]).matches.Count > 0;
        (grid[ax, ay], grid[bx, by]) = (grid[bx, by], grid[ax, ay]);
        grid[ax, ay].setPos(ax, ay);
        grid[bx, by].setPos(bx, by);
        return matched;
    }
}
