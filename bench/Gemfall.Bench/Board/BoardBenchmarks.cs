using System.Numerics;
using BenchmarkDotNet.Attributes;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Board;

/// <summary>
/// The board's hot paths: detection on an idle board (every idle frame runs it) and on a board
/// with shapes that make special gems, one resolution step, and a whole 60-second round played by a bot.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardBenchmarks
{
    Main _settled = null!;
    Main _shapes = null!;
    Main _stepping = null!;

    /// <summary>Gems made and destroyed between two frames in <see cref="InstantiateAndDestroyGem"/>.</summary>
    const int GemsPerFrame = 64;

    [GlobalSetup(Targets = [nameof(DetectSettledBoard)])]
    public void SetupSettled()
    {
        _settled = BenchBoard.Create(7, settled: true);
        _settled.state = GameState.Play;
        if (_settled.getMatchData(_settled._arrayOfShapes, null, null).matches.Count != 0)
            throw new InvalidOperationException("the settled board matches");
    }

    [Benchmark]
    public int DetectSettledBoard() => _settled.getMatchData(_settled._arrayOfShapes, null, null).matches.Count;

    /// <summary>A run of four along the bottom and an L in the top-left corner (four down, three across): ten gems, and a special gem from each shape.</summary>
    [GlobalSetup(Targets = [nameof(DetectBoardWithShapes)])]
    public void SetupShapes()
    {
        _shapes = BenchBoard.Create(7, settled: true);
        _shapes.state = GameState.Play;
        var grid = _shapes._arrayOfShapes;
        for (int x = 1; x < 4; x++) grid[x, 0].color = grid[0, 0].color;
        var top = grid[0, 6].color;
        grid[1, 6].color = grid[2, 6].color = grid[0, 5].color = grid[0, 4].color = top;
        var found = _shapes.getMatchData(grid, null, null);
        if (found.matches.Count != 10 || found.specialGems.Count != 2)
            throw new InvalidOperationException($"the board with shapes found {found.matches.Count} gems and {found.specialGems.Count} special gems");
    }

    [Benchmark]
    public int DetectBoardWithShapes() => _shapes.getMatchData(_shapes._arrayOfShapes, null, null).specialGems.Count;

    [GlobalSetup(Targets = [nameof(ResolutionStepAndFrame), nameof(FrameWithoutStep), nameof(InstantiateAndDestroyGem)])]
    public void SetupStepping()
    {
        _stepping = BenchBoard.Create(7, settled: true);
    }

    /// <summary>Lays the idle colours again and puts a run of three in the bottom row.</summary>
    void ArmRun()
    {
        var grid = _stepping._arrayOfShapes;
        for (int x = 0; x < BenchBoard.Size; x++)
            for (int y = 0; y < BenchBoard.Size; y++)
                grid[x, y].color = BenchBoard.Settled(x, y);
        grid[1, 0].color = grid[0, 0].color;
        grid[2, 0].color = grid[0, 0].color;
    }

    /// <summary>
    /// Detect, clear with effects and sound, refill and start the 49 falls; then one frame with the
    /// board held (so it does not resolve again) that lets the cleared gems and effects be destroyed.
    /// Subtract <see cref="FrameWithoutStep"/> for the step alone.
    /// </summary>
    [Benchmark]
    public int ResolutionStepAndFrame()
    {
        ArmRun();
        _stepping.state = GameState.Play;
        _stepping.DetectAndResolve();
        Tweens.KillAll();
        _stepping.state = GameState.Ready;
        World.Step(1f / 3f);
        return _stepping._arrayOfShapes[0, 0].x;
    }

    [Benchmark]
    public int FrameWithoutStep()
    {
        ArmRun();
        _stepping.state = GameState.Ready;
        World.Step(1f / 3f);
        return _stepping._arrayOfShapes[0, 0].x;
    }

    /// <summary>
    /// What one gem costs to make and unmake: a step makes about nine objects like it. As in the
    /// game, a frame follows, in which the engine lets go of the destroyed components; without it
    /// they pile up for the whole run. Per gem, with a share of that frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = GemsPerFrame)]
    public int InstantiateAndDestroyGem()
    {
        var template = _stepping._listOfGems[0];
        int sum = 0;
        for (int i = 0; i < GemsPerFrame; i++)
        {
            var gem = EngineObject.Instantiate(template, new Vector3(3, 9, 0), Quaternion.Identity);
            EngineObject.DestroyImmediate(gem.gameObject);
            sum += gem.x;
        }
        _stepping.state = GameState.Ready;
        World.Step(0);
        return sum;
    }

    /// <summary>Start, 60 s of bot swipes at 60 frames a second, time-out, last pang, until Finish.</summary>
    [Benchmark]
    public int BotRound()
    {
        var board = BenchBoard.Create(42, settled: false);
        var bot = new SwapBot(board, 42);
        BenchBoard.Publish(TKGameEvent.GameType.Start);
        bool pressed = false;
        Vector2 releaseAt = default;
        const float dt = 1f / 60f;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            bot.Frame(ref pressed, ref releaseAt);
            World.Step(dt);
        }
        if (pressed) Input.simulated.Release(releaseAt);
        BenchBoard.Publish(TKGameEvent.GameType.TimeOut);
        World.RunFor(2f);
        BenchBoard.Publish(TKGameEvent.GameType.LastPang);
        if (!World.RunUntil(() => board.state == GameState.Finish, maxSeconds: 120f))
            throw new InvalidOperationException("the last pang did not end");
        return bot.Swipes;
    }
}
