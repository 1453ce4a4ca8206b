using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Board;

/// <summary>A real 7 x 7 board in a real scene, as the Game scene builds it, for the board benchmarks.</summary>
internal static class BenchBoard
{
    public const int Size = 7;

    /// <summary>A colour per cell with no run anywhere: neighbours across differ by 1, up by 2 (mod 6).</summary>
    public static GemColor Settled(int x, int y) => (GemColor)((x + 2 * y) % 6);

    public static Main Create(int seed, bool settled)
    {
        World.Reset();
        Rand.InitState(seed);
        Main? board = null;
        World.Scenes.Register("BoardBench", _ =>
        {
            GameScene.CreateCamera(Size, Size);
            board = GameScene.CreateBoard(Size, Size);
        });
        World.Scenes.LoadScene("BoardBench");
        World.Step(1f / 60f);
        if (settled)
        {
            var grid = board!._arrayOfShapes;
            for (int x = 0; x < Size; x++)
            {
                for (int y = 0; y < Size; y++)
                {
                    EngineObject.DestroyImmediate(grid[x, y].gameObject);
                    var template = board._listOfGems[(int)Settled(x, y)];
                    grid[x, y] = EngineObject.Instantiate(template, new Vector3(x, y, 0), Quaternion.Identity);
                    grid[x, y].setPos(x, y);
                }
            }
        }
        return board!;
    }

    public static void Publish(TKGameEvent.GameType type) => TKEventManager.TriggerEvent(new TKGameEvent { type = type });
}
